/*
 * Guards the caching in ScreenRects by running one long-lived instance beside a new one made for
 * each comparison. Build sets up a small level with a canvas, a panel, two texts and a camera, and
 * hands back a Scene of references to them. The test then applies a list of changes one after
 * another to that same scene and compares both gatherings over several frames. A change the cache
 * fails to notice shows up as a difference, and the message names the step and the frame.
 */
using System.Numerics;
using Grove.Game.Presentation;
using Grove.Platform;

namespace Grove.Game.Tests;

public sealed class ScreenRectsTests
{
    /// <summary>
    /// Holds the objects the steps alter, so that a step can reach its widget without searching the
    /// level.
    /// </summary>
    private sealed class Scene
    {
        public required Runtime Runtime;
        public required GameObject Canvas;
        public required GameObject Panel;
        public required UiImage Backing;
        public required UiText Title;
        public required UiText Counter;
        public required Camera Camera;
    }

    private static Scene Build()
    {
        var runtime = new Runtime(Services.InMemory(), 1);
        // Filled in by the level's build callback, which runs during LoadLevelNow; that is why the
        // return can rely on it being set.
        Scene? scene = null;
        runtime.AddLevel(new LevelDefinition("screen", level =>
        {
            var camera = level.CreateObject("Camera").AddComponent(new Camera());
            level.MainCamera = camera;
            var canvas = level.CreateObject("Canvas");
            canvas.AddComponent(new Canvas());
            // The title hangs under the panel and the counter directly under the canvas, so
            // closing or moving the panel affects the first and leaves the second alone until a
            // later step moves it in.
            var panel = level.CreateObject("Panel", canvas.Transform);
            var backing = panel.AddComponent(new UiImage { BlocksPointer = true, Size = new Vector2(600, 400) });
            var title = level.CreateObject("Title", panel.Transform)
                .AddComponent(new UiText { Text = "Shop", Size = new Vector2(400, 60), Anchor = new Vector2(0.5f, 0) });
            var counter = level.CreateObject("Counter", canvas.Transform)
                .AddComponent(new UiText { Text = "0", Size = new Vector2(200, 50), Anchor = Vector2.Zero, Pivot = Vector2.Zero });
            scene = new Scene
            {
                Runtime = runtime, Canvas = canvas, Panel = panel, Backing = backing, Title = title, Counter = counter, Camera = camera,
            };
        }));
        runtime.LoadLevelNow("screen");
        return scene!;
    }

    /// <summary>
    /// Every change a widget's rectangle can follow, each followed by frames: the kept gathering, which
    /// reuses what it found while nothing changed, gives what a fresh one gives at every frame.
    /// </summary>
    [Fact]
    public void The_kept_rectangles_equal_freshly_measured_ones_through_every_change()
    {
        var s = Build();
        // One instance lives through all the steps. Making it anew inside the loop would leave
        // nothing remembered to test.
        var kept = new ScreenRects();
        // Steps build on each other, so their order matters: the title's words change while the
        // panel is closed and must show once it opens. The string.Concat step yields an equal text
        // in a different object, which must not upset the result whether strings are compared by
        // reference or by content.
        var steps = new (string Name, Action<Scene> Change)[]
        {
            ("nothing", _ => { }),
            ("counter's words", s => s.Counter.Text = "1,234"),
            ("the same words in a new string", s => s.Counter.Text = string.Concat("1,", "234")),
            ("title's size", s => s.Title.FontSize = 60),
            ("title's alignment", s => s.Title.Align = TextAlign.Left),
            ("title's box", s => s.Title.Size = new Vector2(100, 30)),
            ("title's offset", s => s.Title.Offset = new Vector2(20, 40)),
            ("title's anchor", s => s.Title.Anchor = new Vector2(0.2f, 0.8f)),
            ("title's pivot", s => s.Title.Pivot = new Vector2(0, 1)),
            ("the panel's box", s => s.Backing.Size = new Vector2(900, 700)),
            ("the panel moving", s => s.Backing.Offset = new Vector2(-200, 50)),
            ("the panel growing with text", s => s.Backing.GrowsWithText = Vector2.One),
            ("the panel moving with text", s => s.Backing.MovesWithText = new Vector2(10, 5)),
            ("the player's text size", _ => Canvas.TextScale = 1.5f),
            ("the panel see-through", s => s.Backing.Color = s.Backing.Color with { A = 0.3f }),
            ("the panel opaque", s => s.Backing.Color = s.Backing.Color with { A = 1 }),
            ("the panel not blocking", s => s.Backing.BlocksPointer = false),
            ("the panel blocking", s => s.Backing.BlocksPointer = true),
            ("the panel closing", s => s.Panel.SetActive(false)),
            ("the title's words while closed", s => s.Title.Text = "Shop, open"),
            ("the panel opening", s => s.Panel.SetActive(true)),
            ("the title hidden", s => s.Title.GameObject.SetActive(false)),
            ("the title shown", s => s.Title.GameObject.SetActive(true)),
            ("the counter fading out", s => s.Counter.CrossFadeAlpha(0, 0.05f)),
            ("the counter back at once", s => s.Counter.CrossFadeAlpha(1, 0)),
            ("the counter's colour", s => s.Counter.Color = s.Counter.Color with { A = 0.01f }),
            ("the counter's colour again", s => s.Counter.Color = Color.White),
            ("the canvas's size", s => s.Canvas.GetComponent<Canvas>()!.ReferenceWidth = 1280),
            ("the camera moving", s => s.Camera.Transform.Position = new Vector2(30, 4)),
            ("a new text", s => s.Runtime.Level.CreateObject("Toast", s.Canvas.Transform).AddComponent(new UiText { Text = "Saved" })),
            ("the counter moved into the panel", s => s.Counter.Transform.SetParent(s.Panel.Transform)),
            ("the title asked to go", s => s.Runtime.Level.Destroy(s.Title.GameObject)),
            ("the counter's text asked to go", s => s.Runtime.Level.Destroy(s.Counter)),
            ("the whole canvas off", s => s.Canvas.SetActive(false)),
            ("the whole canvas on", s => s.Canvas.SetActive(true)),
        };

        try
        {
            foreach (var (name, change) in steps)
            {
                change(s);
                // The comparison comes before the frame is run, so pass 0 sees the change with no
                // frame in between and passes 1 to 3 see it after as many frames. The 0.05 s fade
                // lasts three frames at 1/60 s, so its start, middle and end are all compared.
                for (var frame = 0; frame < 4; frame++)
                {
                    var level = s.Runtime.Level;
                    var fresh = new List<RectF>();
                    // A new instance has nothing to reuse and therefore serves as the reference.
                    new ScreenRects().AddTo(level, fresh);
                    // The list already holds a rectangle, because AddTo has to append and not
                    // clear. Skip(1) leaves that entry out of the comparison.
                    var got = new List<RectF> { new(1, 2, 3, 4) };
                    kept.AddTo(level, got);
                    Assert.True(got.Skip(1).SequenceEqual(fresh), $"after {name}, frame {frame}: kept [{string.Join("; ", got.Skip(1))}], fresh [{string.Join("; ", fresh)}]");
                    s.Runtime.Frame(1f / 60f);
                }
            }
        }
        finally
        {
            // TextScale is static and one step sets it to 1.5, so it is put back even when an
            // assertion fails; otherwise later tests would measure larger text.
            Canvas.TextScale = 1;
        }
    }
}
