using System.Numerics;
using Sipario.Engine.Hosting;
using Sipario.Engine.Input;
using Sipario.Engine.Rendering;
using Sipario.Game;

namespace Sipario.Soak;

/// <summary>How fast the monkey acts.</summary>
public enum MonkeySpeed
{
    /// <summary>One action every few tenths of a second to a second and a half, as a hurried player.</summary>
    Human,

    /// <summary>A new action nearly every frame, several at once: taps faster than any finger.</summary>
    Inhuman,

    /// <summary>Stretches of each, switching every half minute.</summary>
    Mixed,
}

/// <summary>
/// Random input for the headless host: taps on what is drawn (buttons and answers most often,
/// since that is where players tap), taps anywhere, drags, held arrows and the menu and answer
/// keys. Everything comes from one seeded random, so a seed replays the same session.
/// </summary>
public sealed class Monkey
{
    private static readonly string[] ToTheGame = { "BtnResume", "BtnNo", "BtnContinue", "BtnStart" };

    private static readonly Key[] TappedKeys = { Key.Escape, Key.Enter, Key.Space, Key.Tab, Key.Up, Key.Down, Key.Left, Key.Right };

    private readonly HeadlessHost host;
    private readonly Random random;
    private readonly MonkeySpeed speed;
    private readonly List<(long Frame, Action<InputSnapshot> Change)> pending = new();
    private long nextActionFrame;
    private Key walkKey = Key.Right;

    public Monkey(HeadlessHost host, int seed, MonkeySpeed speed)
    {
        this.host = host;
        this.speed = speed;
        random = new Random(seed);
    }

    /// <summary>Actions started so far.</summary>
    public long Actions { get; private set; }

    /// <summary>Decides this frame's input; call once before each frame runs.</summary>
    public void BeforeFrame()
    {
        var frame = host.Runtime.Time.FrameCount + 1;
        for (var i = pending.Count - 1; i >= 0; i--)
        {
            if (pending[i].Frame <= frame)
            {
                pending[i].Change(host.Input);
                pending.RemoveAt(i);
            }
        }

        if (frame < nextActionFrame)
        {
            return;
        }

        var inhuman = speed == MonkeySpeed.Inhuman || (speed == MonkeySpeed.Mixed && (frame / (30 * 60)) % 2 == 1);
        nextActionFrame = frame + (inhuman ? random.Next(0, 3) : random.Next(12, 90));
        Act(frame);
        Actions++;
    }

    private void Act(long frame)
    {
        // A player who opened the menu mostly goes back to the game; without this the monkey
        // would spend most of its time on the menu's pages.
        if (Main.Instance?.MainMenuManager.Status == GuiStatusEnum.Active && random.NextDouble() < 0.5 && DrawnTarget(ToTheGame) is { } back)
        {
            Tap(frame, back);
            return;
        }

        var roll = random.NextDouble();
        if (roll < 0.45)
        {
            Tap(frame, DrawnTarget() ?? RandomPoint());
        }
        else if (roll < 0.6)
        {
            Tap(frame, RandomPoint());
        }
        else if (roll < 0.7)
        {
            Drag(frame);
        }
        else if (roll < 0.85)
        {
            // Walks mostly keep their direction, so the monkey crosses whole zones and reaches their doors.
            if (random.NextDouble() < 0.25)
            {
                walkKey = walkKey == Key.Left ? Key.Right : Key.Left;
            }

            Hold(frame, walkKey, random.Next(6, 480));
        }
        else
        {
            Hold(frame, TappedKeys[random.Next(TappedKeys.Length)], random.Next(1, 8));
        }
    }

    private void Tap(long frame, Vector2 at)
    {
        Later(frame, s =>
        {
            s.PointerPosition = at;
            s.ButtonsHeld[0] = true;
        });
        Later(frame + random.Next(1, 12), s => s.ButtonsHeld[0] = false);
    }

    private void Drag(long frame)
    {
        var from = DrawnTarget() ?? RandomPoint();
        var to = RandomPoint();
        var steps = random.Next(4, 40);
        Later(frame, s =>
        {
            s.PointerPosition = from;
            s.ButtonsHeld[0] = true;
        });
        for (var i = 1; i <= steps; i++)
        {
            var at = Vector2.Lerp(from, to, i / (float)steps);
            Later(frame + i, s => s.PointerPosition = at);
        }

        Later(frame + steps + 1, s => s.ButtonsHeld[0] = false);
    }

    private void Hold(long frame, Key key, int frames)
    {
        Later(frame, s => s.KeysHeld.Add(key));
        Later(frame + frames, s => s.KeysHeld.Remove(key));
    }

    private void Later(long frame, Action<InputSnapshot> change) => pending.Add((frame, change));

    private Vector2 RandomPoint() => new(random.NextSingle() * host.Input.WindowSize.X, random.NextSingle() * host.Input.WindowSize.Y);

    /// <summary>The centre of something drawn now, buttons and answers first; null when nothing is.</summary>
    private Vector2? DrawnTarget(string[]? only = null)
    {
        var quads = host.Runtime.BuildDrawList().Commands
            .Where(c => c.Kind == DrawCommandKind.Quad && c.Source is not null && (only is null || only.Any(name => c.Source.EndsWith(name, StringComparison.Ordinal))))
            .ToList();
        if (quads.Count == 0)
        {
            return null;
        }

        // The menu button is always on screen; it stays reachable through any quad and the Esc key.
        var buttons = quads
            .Where(q => !q.Source!.EndsWith("BtnMenu", StringComparison.Ordinal))
            .Where(q => q.Source!.Contains("button", StringComparison.OrdinalIgnoreCase) || q.Source.Contains("Btn", StringComparison.Ordinal) || q.Source.Contains("Response", StringComparison.OrdinalIgnoreCase))
            .ToList();
        var pool = buttons.Count > 0 && random.NextDouble() < 0.8 ? buttons : quads;
        var quad = pool[random.Next(pool.Count)];
        return (quad.P0 + quad.P1 + quad.P2 + quad.P3) / 4f;
    }
}
