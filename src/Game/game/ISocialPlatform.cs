/// <summary>
/// The platform sign-in service (sign-in, server authorization codes, achievements) as the game state
/// manager uses it. The desktop has none; a platform build installs one in <see cref="GameManagerHooks.SocialPlatform"/>.
/// </summary>
public interface ISocialPlatform
{
    /// <summary>True for the play-games platform, the only one the game signs in with.</summary>
    bool IsPlayGames { get; }

    bool IsSignedIn { get; }

    void SignIn(bool silent, Action<bool> finished);

    string? GetServerAuthCode();

    /// <summary>Asks for a fresh server authorization code, signing in again when <paramref name="allowSignIn"/>.</summary>
    void RequestServerAuthCode(bool allowSignIn, Action<string?> received);

    void ReportProgress(string achievement, double progress);
}
