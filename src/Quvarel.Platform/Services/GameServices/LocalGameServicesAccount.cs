/*
 * Holds the sign-in state that the other local services check before they act. SignIn reads the
 * profile file, or makes and writes a new one, and only then sets the fields and calls back, all
 * before it returns.
 */
using System.Security.Cryptography;
using System.Text.Json;
using Quvarel.Platform.Engine;

namespace Quvarel.Platform.Services.GameServices;

/// <summary>
/// Desktop stand-in for game-services sign-in: a local profile kept in "player.json" of its folder.
/// Signing in opens (or first creates) that profile; signing out closes it.
/// </summary>
public sealed class LocalGameServicesAccount : IGameServicesAccount
{
    private readonly string _path;
    private string _id = "";
    private string _name = "";

    public LocalGameServicesAccount(string folder)
    {
        _path = Path.Combine(folder, "player.json");
        Debug.Log("Game services: local stand-in; signing in opens the local profile " + _path);
    }

    public bool IsSignedIn { get; private set; }
    public string PlayerId => IsSignedIn ? _id : "";
    public string PlayerName => IsSignedIn ? _name : "";

    public void SignIn(Action<bool> done)
    {
        string id = "", name = "";
        LocalJsonFile.TryRead(_path, root =>
        {
            id = root.GetProperty("id").GetString() ?? "";
            name = root.GetProperty("name").GetString() ?? "";
        });
        // The id is still empty when there was no file to read or the stored id was empty or null;
        // a new random id of 16 hex digits is then made.
        if (id.Length == 0)
        {
            id = "local_" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));
            name = "Local player";
            // The profile is written before any field is set, so a failed write leaves the sign-in
            // state as it was.
            if (!LocalJsonFile.Write(_path, w => { w.WriteString("id", id); w.WriteString("name", name); }))
            {
                done(false);
                return;
            }
        }
        _id = id;
        _name = name;
        IsSignedIn = true;
        done(true);
    }

    public void SignOut()
    {
        // The id and name fields stay filled, but the properties return empty text while this flag
        // is false.
        IsSignedIn = false;
    }
}
