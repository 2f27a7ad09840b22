/*
 * Builds scenes for the physics tests: the fixture owns a host and its temporary folder, Floor and
 * Ball make objects for it to step, and ContactLog records what they hear. Make the fixture before
 * the objects and dispose it after the last check.
 */
using System.Numerics;

namespace Tolva.Engine.Tests;

/// <summary>A headless host in its own data folder, with helpers to build small physics scenes.</summary>
public sealed class PhysicsFixture : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("tolva-physics-").FullName;
    public HeadlessHost Host { get; }

    public PhysicsFixture(float frameTime = 1f / 50f) { Host = new HeadlessHost(dir, frameTime); }

    public GameObject Floor(float top = 0f, float size = 20f)
    {
        var go = new GameObject("Floor");
        // The box is 1 thick, so its centre lies 0.5 below the wanted surface; with top 0 it spans
        // y from −1 to 0.
        go.Transform.Position = new Vector3(0, top - 0.5f, 0);
        go.AddComponent<BoxCollider>().Size = new Vector3(size, 1, size);
        return go;
    }

    public GameObject Ball(string name, Vector3 position, float radius = 0.5f, bool body = true)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = radius;
        if (body) go.AddComponent<Rigidbody>();
        return go;
    }

    public void Dispose()
    {
        Host.Dispose();
        // The host goes first, as it works in this folder. An IOException on deletion is ignored,
        // so leftover files do not fail a test.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}

/// <summary>Records the contact and trigger calls its object receives.</summary>
public sealed class ContactLog : Component
{
    public readonly List<Collision> Contacts = new();
    public readonly List<Collider> Triggers = new();
    public Action<Collision>? OnContact;
    public int FixedSteps;

    protected override void FixedUpdate() => FixedSteps++;

    protected override void OnCollisionEnter(Collision collision)
    {
        // Recorded before the callback runs, so a callback that destroys objects does not lose the
        // entry.
        Contacts.Add(collision);
        OnContact?.Invoke(collision);
    }

    protected override void OnTriggerEnter(Collider other) => Triggers.Add(other);

    public int ContactsWith(GameObject other) => Contacts.Count(c => c.GameObject == other);
}
