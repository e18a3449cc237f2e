namespace Ludo.Platform.Services.SocialLogin;

/// <summary>
/// What the player needs to finish a login on another device: the code to enter and the address to
/// enter it at (always an http or https address), and how long the code is valid.
/// </summary>
public sealed record DeviceLoginPrompt(string UserCode, Uri VerificationUri, TimeSpan ExpiresIn);
