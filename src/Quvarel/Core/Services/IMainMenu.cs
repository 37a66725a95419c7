namespace Quvarel.Core.Services;

/// <summary>What the global services ask of the main menu screen (deep links, quick actions, the login).</summary>
public interface IMainMenu
{
    /// <summary>The community entry.</summary>
    void Creator();

    /// <summary>The main story's hub.</summary>
    void BrenksRoom();

    /// <summary>The second adventure.</summary>
    void Japan();

    /// <summary>Refreshes the community notification count after a login.</summary>
    void RefreshNotificationCount();
}
