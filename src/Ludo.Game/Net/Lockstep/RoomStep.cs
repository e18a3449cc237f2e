namespace Ludo.Game.Net.Lockstep;

/// <summary>What a device asks a game server for before it says hello: a new room, a room by its code, or a quick match of a size.</summary>
public readonly record struct RoomStep(RoomStepKind Kind, string Code = "", int Size = 0)
{
    public static RoomStep Create() => new(RoomStepKind.Create);

    public static RoomStep Join(string code) => new(RoomStepKind.Join, code);

    public static RoomStep Quick(int size) => new(RoomStepKind.Quick, Size: size);
}
