using System.Collections;
using Quvarel.Community;

namespace Quvarel.Tests.Community;

/// <summary>Runs a request task on the server client's object and calls back when it ends.</summary>
internal static class IEnumeratorRunner
{
    public static void Run(IEnumerator task, Action done) => QuvServerCommunication.Instance.StartCoroutine(Wrap(task, done));

    private static IEnumerator Wrap(IEnumerator task, Action done)
    {
        yield return task;
        done();
    }
}
