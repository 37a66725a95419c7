namespace Quvarel.Platform.Services.GameServices;

/// <summary>Sign-in to the platform's game services. Answers arrive on the main thread.</summary>
public interface IGameServicesAccount
{
    bool IsSignedIn { get; }

    /// <summary>The signed-in player's id; empty when signed out.</summary>
    string PlayerId { get; }

    /// <summary>The signed-in player's display name; empty when signed out.</summary>
    string PlayerName { get; }

    void SignIn(Action<bool> done);
    void SignOut();
}
