/*
 * Builds a small in-memory game level for physics tests and records what its objects touch.
 * `Build` creates the runtime, loads one level whose content comes from the caller's delegate, and
 * hands back the scene. Tests then advance whole frames with `Run` or `Seconds`, or step `Physics`
 * directly. `Ground` and `Box` place objects from within such a delegate, and a `ContactLog` added
 * to an object turns its contact callbacks into strings that a test can compare in order.
 */
using System.Numerics;

namespace Grove.Platform.Tests;

/// <summary>A one-level runtime for physics tests: build objects, run frames of 1/60 s.</summary>
internal sealed class PhysicsScene
{
    public const float Dt = 1 / 60f;

    private PhysicsScene(Runtime runtime) => Runtime = runtime;

    public Runtime Runtime { get; }
    public Level Level => Runtime.Level;
    public PhysicsWorld Physics => Level.Physics;

    public static PhysicsScene Build(Action<Level> build)
    {
        var runtime = TestLayers.Register(new Runtime(Services.InMemory(), seed: 7));
        runtime.AddLevel(new LevelDefinition("t", level => level.Construct(() => build(level))));
        runtime.LoadLevelNow("t");
        return new PhysicsScene(runtime);
    }

    public void Run(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Runtime.Frame(Dt);
        }

        // The count is the log's total, not this run's share, so a scene that has logged an
        // exception on purpose can't go through here without failing.
        Assert.Equal(0, Runtime.Log.ExceptionCount);
    }

    /// <summary>
    /// Rounds to the nearest whole frame, so an inexact division can't drop one: 0.5 s gives 30
    /// frames.
    /// </summary>
    public void Seconds(float seconds) => Run((int)MathF.Round(seconds / Dt));

    public T Make<T>(Func<Level, T> build) where T : class
    {
        T? made = null;
        // The result is only there because the delegate has run by the time `Construct` returns.
        Level.Construct(() => made = build(Level));
        return made!;
    }

    /// <summary>A wide static floor whose top surface is at y = 0.</summary>
    public static GameObject Ground(Level level, string layer = "Ground")
    {
        var g = level.CreateObject("Ground");
        g.Layer = TestLayers.IndexOf(layer);
        // Half the height of 1 below zero; the width of 40 reaches from x = -20 to 20.
        g.Transform.Position = new Vector2(0, -0.5f);
        g.AddComponent(new BoxShape { Size = new Vector2(40, 1) });
        return g;
    }

    /// <summary>A one-unit box, with a dynamic body unless <paramref name="withBody"/> is false.</summary>
    public static GameObject Box(Level level, string name, Vector2 position, string layer = "Default", bool withBody = true, bool trigger = false)
    {
        var go = level.CreateObject(name);
        go.Layer = TestLayers.IndexOf(layer);
        go.Transform.Position = position;
        if (withBody)
        {
            go.AddComponent(new Body());
        }

        go.AddComponent(new BoxShape { IsTrigger = trigger });
        return go;
    }
}

/// <summary>Writes down every contact callback its object receives.</summary>
internal sealed class ContactLog : Behaviour
{
    public List<string> Events { get; } = [];
    public List<Contact> Contacts { get; } = [];

    public bool ThrowOnEnter { get; set; }

    protected internal override void OnCollisionEnter(Contact contact) => Record("collide+", contact);

    protected internal override void OnCollisionExit(Contact contact) => Record("collide-", contact);

    protected internal override void OnTriggerEnter(Contact contact) => Record("trigger+", contact);

    protected internal override void OnTriggerExit(Contact contact) => Record("trigger-", contact);

    private void Record(string kind, Contact contact)
    {
        Events.Add($"{kind} {contact.Other.Name} {TestLayers.NameOf(contact.OtherLayer)}");
        Contacts.Add(contact);
        // Throws after the event is stored, and for the two enter kinds only, so a test still
        // finds the entry of the callback that failed.
        if (ThrowOnEnter && kind.EndsWith('+'))
        {
            throw new InvalidOperationException("contact handler failed");
        }
    }
}
