using System.Numerics;

namespace Skyfowl.Engine;

internal enum ContactEventKind : byte
{
    // Ends come before starts, so leaving one trigger and entering another in a step reads in that order.
    TriggerExit,
    TriggerEnter,
    CollisionEnter,
}

/// <summary>
/// A contact change waiting for delivery. Each side is told only while it still has the registration it
/// had when the change happened (serial 0 = that side is not told).
/// </summary>
internal struct ContactEvent
{
    public ContactEventKind Kind;
    public Collider First;
    public Collider Second;
    public int FirstSerial;
    public int SecondSerial;
    public Vector3 Point;

    /// <summary>Points toward <see cref="First"/>.</summary>
    public Vector3 Normal;

    /// <summary>First's velocity minus second's.</summary>
    public Vector3 RelativeVelocity;
}

internal static class ContactEventOrder
{
    /// <summary>Ends first, then by the creation order of the first collider and of the second.</summary>
    // A cached delegate: sorting a span with a struct comparer boxes it on every call.
    public static readonly Comparison<ContactEvent> Compare = static (x, y) =>
    {
        int rx = x.Kind == ContactEventKind.TriggerExit ? 0 : 1;
        int ry = y.Kind == ContactEventKind.TriggerExit ? 0 : 1;
        if (rx != ry) return rx.CompareTo(ry);
        int c = x.First.InstanceId.CompareTo(y.First.InstanceId);
        return c != 0 ? c : x.Second.InstanceId.CompareTo(y.Second.InstanceId);
    };
}
