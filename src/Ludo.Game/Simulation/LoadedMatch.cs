using Ludo.Platform.Hosting;
using Ludo.Platform.Services.Ads;

namespace Ludo.Game.Simulation;

/// <summary>A match whose scene has loaded and waits on the mode panel, ready for <see cref="MatchSimulator.Play(LoadedMatch, MatchRecorder?, Action{HeadlessHost}?)"/>.</summary>
public sealed record LoadedMatch(int Index, MatchMode Mode, int Seed, HeadlessHost Host, HouseAdsClient Ads);
