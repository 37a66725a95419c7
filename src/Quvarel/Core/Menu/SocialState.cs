namespace Quvarel.Core.Menu;

/// <summary>Game-services sign-in as the menu sees it; the desktop stand-in keeps it for the run only.</summary>
public static class SocialState
{
    public static bool IsAuthenticated { get; set; }
    public static int ConnectCalls { get; private set; }

    public static void ConnectToGplay()
    {
        ConnectCalls++;
        IsAuthenticated = true;
        Logger.Log("Game services: signed in locally (desktop stand-in)");
    }

    public static void SignOut() => IsAuthenticated = false;

    public static void Reset() { IsAuthenticated = false; ConnectCalls = 0; }
}
