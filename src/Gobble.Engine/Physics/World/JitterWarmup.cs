using System.Reflection;
using Jitter2.Collision;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Gobble.Engine.Physics;

/// <summary>
/// Gives a new Jitter2 body's contact set, connection list and island room up front, so the first
/// contacts of a play do not grow them in the middle of a frame. Jitter2 keeps these in internal fields;
/// a Jitter2 version that renames them fails here with a clear message at the first body.
/// </summary>
internal static class JitterWarmup
{
    private const int Contacts = 16;
    private const int IslandBodies = 32;

    private static readonly FieldInfo ContactsField = Field(typeof(JBody), "InternalContacts");
    private static readonly FieldInfo ConnectionsField = Field(typeof(JBody), "InternalConnections");
    private static readonly FieldInfo IslandField = Field(typeof(JBody), "InternalIsland");
    private static readonly FieldInfo IslandBodiesField = Field(typeof(Island), "InternalBodies");

    public static void Prepare(JBody body)
    {
        (ContactsField.GetValue(body) as HashSet<Arbiter>)?.EnsureCapacity(Contacts);
        if (ConnectionsField.GetValue(body) is List<JBody> connections && connections.Capacity < Contacts) connections.Capacity = Contacts;
        if (IslandField.GetValue(body) is Island island) (IslandBodiesField.GetValue(island) as HashSet<JBody>)?.EnsureCapacity(IslandBodies);
    }

    private static FieldInfo Field(Type type, string name) =>
        type.GetField(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)
        ?? throw new InvalidOperationException($"Jitter2 has no field {type.Name}.{name} any more: update {nameof(JitterWarmup)} for this Jitter2 version.");
}
