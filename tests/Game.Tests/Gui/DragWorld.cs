using System.Numerics;
using Sipario.Engine.Scene;
using Sipario.Engine.UI;
using Sipario.Game.Tests.Core;

namespace Sipario.Game.Tests.Gui;

/// <summary>
/// A headless game with the real GUI manager and a screen canvas in a 1920x1080 window, so one
/// window pixel is one canvas unit. Drags are made with the pointer, as a player makes them.
/// </summary>
public sealed class DragWorld
{
    public DragWorld()
    {
        World.Host.Input.WindowSize = new Vector2(1920, 1080);
        Gui = World.Root.CreateChild("GuiManager").AddComponent<GuiManagement>();
        World.Main.GuiManager = Gui;
        Canvas = World.Startup.CreateObject("Canvas");
        Canvas.AddComponent<Canvas>();
        World.Host.RunFrame();

        // The first frame opens the main menu, which stops game time.
        World.Main.MainMenuManager.Close();
    }

    public GameWorld World { get; } = new();

    public GuiManagement Gui { get; }

    public SceneObject Canvas { get; }

    public List<string> Heard { get; } = new();

    /// <summary>A rectangle centred at a canvas point under a parent (the canvas when none).</summary>
    public static SceneObject Rect(SceneObject parent, string name, Vector2 centre, Vector2 size)
    {
        var obj = parent.CreateChild(name);
        var rect = RectTransform.Of(obj);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.SizeDelta = size;
        rect.AnchoredPosition = centre;
        obj.AddComponent<Image>();
        return obj;
    }

    /// <summary>A 200x200 element centred at (960, 540), set up by <paramref name="configure"/> before its Init, with every report recorded.</summary>
    public GuiDragAndDropElementBase Element(Action<GuiDragAndDropElementBase>? configure = null, SceneObject? parent = null)
    {
        // Rectangles are placed from their parent's bottom-left corner; the card's centre is (960, 540) whatever the parent.
        var corner = parent is null ? Vector2.Zero : new Vector2(parent.Transform.Position.X, parent.Transform.Position.Y) - (RectTransform.Of(parent).Size / 2f);
        var obj = Rect(parent ?? Canvas, "Card", new Vector2(960, 540) - corner, new Vector2(200, 200));
        obj.AddComponent<CanvasGroup>();
        var element = obj.AddComponent<GuiDragAndDropElementBase>();
        element.DragMode = GuiDragAndDropElementBase.DragModeEnum.Move;
        configure?.Invoke(element);
        element.Init();
        element.AddDragBeginListener((_, _) => Heard.Add("begin"));
        element.AddDragEndListener((_, _) => Heard.Add("end"));
        return element;
    }

    /// <summary>Records the limit and distance reports of an element (each one-shot).</summary>
    public void Watch(GuiDragAndDropElementBase element, float distance = 0f)
    {
        element.AddDragPositionLimitLeftReachedListener((_, _) => Heard.Add("left"));
        element.AddDragPositionLimitRightReachedListener((_, _) => Heard.Add("right"));
        element.AddDragPositionLimitTopReachedListener((_, _) => Heard.Add("top"));
        element.AddDragPositionLimitBottomReachedListener((_, _) => Heard.Add("bottom"));
        element.AddDragPositionAnyLimitReachedListener((_, _) => Heard.Add("any"));
        if (distance > 0f)
        {
            element.AddDragDistanceThresholdReachedListener(distance, (_, _) => Heard.Add("distance"));
        }
    }

    public void Press(Vector2 at)
    {
        World.Host.Input.PointerPosition = at;
        World.Host.Input.ButtonsHeld[0] = true;
        World.Host.RunFrame();
    }

    /// <summary>Moves the held pointer in steps, one frame each.</summary>
    public void MoveTo(Vector2 from, Vector2 to, int steps = 10)
    {
        for (var i = 1; i <= steps; i++)
        {
            World.Host.Input.PointerPosition = Vector2.Lerp(from, to, i / (float)steps);
            World.Host.RunFrame();
        }
    }

    public void Release()
    {
        World.Host.Input.ButtonsHeld[0] = false;
        World.Host.RunFrame();
    }

    /// <summary>Press at <paramref name="from"/>, move in steps, release.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        Press(from);
        MoveTo(from, to, steps);
        Release();
    }
}
