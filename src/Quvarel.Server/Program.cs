namespace Quvarel.Server;

/// <summary>Runs the stand-in alone, so several game installations can share one server.</summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "feature") return Feature(args[1..]);
        var options = new ServerOptions();
        for (var i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException("missing value after " + args[i]);
            switch (args[i])
            {
                case "--port": options.Port = int.Parse(Next(), System.Globalization.CultureInfo.InvariantCulture); break;
                case "--db": options.DatabasePath = Next(); break;
                case "--salt": options.Salt = Next(); break;
                case "--any-address": options.LoopbackOnly = false; break;
                default:
                    Console.Error.WriteLine("usage: Quvarel.Server --db FILE --salt HEX32 [--port N] [--any-address]");
                    return 2;
            }
        }
        if (string.IsNullOrEmpty(options.DatabasePath) || !ServerOptions.IsSalt(options.Salt))
        {
            Console.Error.WriteLine("usage: Quvarel.Server --db FILE --salt HEX32 [--port N] [--any-address]");
            return 2;
        }
        // The signals are taken before the server starts: one sent as soon as it answers must still stop it cleanly.
        var stop = new TaskCompletionSource();
        void Stop(System.Runtime.InteropServices.PosixSignalContext c)
        {
            c.Cancel = true;
            stop.TrySetResult();
        }
        using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, Stop);
        using var interrupt = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, Stop);
        await using var server = await QuvServer.StartAsync(options);
        server.Refused += line => Console.Error.WriteLine(line);
        Console.WriteLine("Quvarel server on " + server.ScriptUrl);
        // 0.0.0.0 is no address another computer can use: name one it can.
        if (!options.LoopbackOnly)
            Console.WriteLine("Listening on every interface; from another computer: "
                + server.ScriptUrl.Replace("0.0.0.0", System.Net.Dns.GetHostName()));
        await stop.Task;
        return 0;
    }

    /// <summary>
    /// "feature --db FILE --track ID --artist NAME --music TITLE [--artwork URL] [--country CC] [--main] [--token T] [--link URL]":
    /// puts a track on the featured-artists screen (the operator's side; the game has no request for it).
    /// </summary>
    private static int Feature(string[] args)
    {
        string db = "", artist = "", music = "", artwork = "", token = "", link = "";
        string? country = null;
        long track = 0;
        var main = false;
        for (var i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : "";
            switch (args[i])
            {
                case "--db": db = Next(); break;
                case "--track": long.TryParse(Next(), out track); break;
                case "--artist": artist = Next(); break;
                case "--music": music = Next(); break;
                case "--artwork": artwork = Next(); break;
                case "--country": country = Next(); break;
                case "--token": token = Next(); break;
                case "--link": link = Next(); break;
                case "--main": main = true; break;
            }
        }
        if (db.Length == 0 || track <= 0 || artist.Length == 0 || music.Length == 0)
        {
            Console.Error.WriteLine("usage: Quvarel.Server feature --db FILE --track ID --artist NAME --music TITLE [--artwork URL] [--country CC] [--main] [--token T] [--link URL]");
            return 2;
        }
        try
        {
            var id = new ServerActions(new ServerDatabase(db)).Feature(track, main ? 0 : 1, country, artist, music, artwork, token, link);
            Console.WriteLine("featured entry " + id);
            return 0;
        }
        catch (RequestRefused e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }
}
