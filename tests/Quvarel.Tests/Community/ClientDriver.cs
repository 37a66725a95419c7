using System.Collections;
using Quvarel.Community;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Net;

namespace Quvarel.Tests.Community;

/// <summary>Drives the server client's frame tasks to their end, letting loopback replies arrive between frames.</summary>
internal static class ClientDriver
{
    public static QuvServerCommunication Client => QuvServerCommunication.Instance;

    /// <summary>Starts the task on the client's object; <paramref name="done"/> is called when it ends.</summary>
    public static void Start(IEnumerator task, Action done) => Client.StartCoroutine(Then(task, done));

    public static void Run(IEnumerator task, int maxFrames, Behaviour? host = null)
    {
        var done = false;
        (host ?? Client).StartCoroutine(Then(task, () => done = true));
        for (var i = 0; i < maxFrames && !done; i++)
        {
            WebRequestPump.WaitForTransfers(TimeSpan.FromSeconds(10));
            EngineLoop.Step(EngineLoop.FixedStep);
        }
        Assert.True(done, "the request task did not end");
    }

    public static QuvServerCommunication.QuvServerResponse Ask(
        Func<QuvServerCommunication, QuvServerCommunication.QuvServerResponse, IEnumerator> call, int maxFrames)
    {
        var r = new QuvServerCommunication.QuvServerResponse();
        Run(call(Client, r), maxFrames);
        return r;
    }

    /// <summary>The task, then <paramref name="done"/>.</summary>
    public static IEnumerator Then(IEnumerator task, Action done)
    {
        yield return task;
        done();
    }
}
