using System.Numerics;
using Sipario.Engine.Scene;

namespace Sipario.Game;

/// <summary>A UI canvas the pointer position can be expressed in.</summary>
public interface IPointerCanvas
{
    /// <summary>False once the canvas has been destroyed.</summary>
    bool IsAlive { get; }

    /// <summary>The point of the canvas's UI space under a screen point, as seen from the GUI camera.</summary>
    Vector3 ScreenToCanvasPoint(Vector2 screenPoint);
}

/// <summary>Pointer events on GUI objects, filtered by pointer button; the GUI management offers it.</summary>
public interface IPointerEventRegistration
{
    void RegisterPointerDown(SceneObject target, int button, Action callback);

    void RegisterPointerUp(SceneObject target, int button, Action callback);

    void RegisterPointerExit(SceneObject target, int button, Action callback);
}

/// <summary>The AI side of direct walking; the AI management offers it.</summary>
public interface IDirectControlArbiter
{
    /// <summary>
    /// Called when the player walks the character: aborts the AI sequence that runs it when that
    /// sequence may be interrupted by direct control; false when it may not (the step's walking is skipped).
    /// </summary>
    bool YieldToDirectControl(Character character);
}

/// <summary>An arrow graphic of the direction controls that can be shown or hidden.</summary>
public interface ITouchControlGraphic
{
    bool Shown { get; set; }
}
