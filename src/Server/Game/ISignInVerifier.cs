namespace Quarnel.Server.Game;

/// <summary>Exchanges a platform sign-in's one-time code for the public id of the player's account with that provider.
/// The server keeps and reports only that id; the code itself is a credential and is neither kept nor logged.</summary>
public interface ISignInVerifier
{
    /// <summary>The account id, or null when the provider is not known here or refuses the code.</summary>
    Task<string?> VerifyAsync(string provider, string authCode, CancellationToken ct);
}
