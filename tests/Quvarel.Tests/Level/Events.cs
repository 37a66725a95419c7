/*
 * Turns events into short text and compares them field by field, so that tests can check whole
 * lists with one string. The field list is read once by reflection and serves both the text and
 * SameFields, which means a new public field of Event is covered without a change here.
 */
using System.Globalization;
using System.Reflection;
using Quvarel.Level;

namespace Quvarel.Tests.Level;

/// <summary>Compact text of events for table-driven tests: the kind, then every field that differs from a new record.</summary>
internal static class Events
{
    private static readonly FieldInfo[] Fields = typeof(Event).GetFields(BindingFlags.Public | BindingFlags.Instance);

    public static IEnumerable<FieldInfo> AllFields => Fields;

    public static string Describe(Event e)
    {
        var blank = new Event();
        var parts = new List<string> { e.typeOfEvent.ToString() };
        foreach (var f in Fields)
        {
            if (f.Name == nameof(Event.typeOfEvent)) continue;
            var v = f.GetValue(e);
            // The values are boxed, so Equals compares contents; a zone of 3 is left out because 3
            // is the default.
            if (Equals(v, f.GetValue(blank))) continue;
            // The invariant culture keeps 2.5 from becoming 2,5 on some machines.
            parts.Add(f.Name + "=" + Convert.ToString(v, CultureInfo.InvariantCulture));
        }
        return string.Join(" ", parts);
    }

    public static string Describe(IEnumerable<Event> list) => string.Join(" | ", list.Select(Describe));

    public static string Describe(SequenceParser p) => Describe(p.getListOfEvents());

    public static bool SameFields(Event a, Event b) => Fields.All(f => Equals(f.GetValue(a), f.GetValue(b)));

    public static Event Make(EventType type, long time, Action<Event>? set = null)
    {
        var e = new Event { typeOfEvent = type, time = time };
        set?.Invoke(e);
        return e;
    }
}
