namespace Quvarel.Server;

/// <summary>Runs the stand-in alone, so several game installations can share one server.</summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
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
        await using var server = await QuvServer.StartAsync(options);
        Console.WriteLine("Quvarel server on " + server.ScriptUrl);
        var stop = new TaskCompletionSource();
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.TrySetResult(); };
        await stop.Task;
        return 0;
    }
}
