using System.Numerics;
using Sipario.Engine.Scene;
using Sipario.Engine.UI;

namespace Sipario.Game;

public sealed partial class InputManagement
{
    /// <summary>Longest press, in real seconds, that still counts as a tap on the floor.</summary>
    public const float TapMaxSeconds = 0.6f;

    /// <summary>Farthest the pointer may travel between press and release of a tap, as a share of the window height.</summary>
    public const float TapMaxTravel = 0.03f;

    private Vector2 tapPressPosition;
    private float tapPressWorldX;
    private double tapPressTime;
    private bool tapPressOnFloor;
    private AISequence? tapWalk;
    private SceneObject? tapTarget;

    /// <summary>Whether a tap on the floor walks the main character there.</summary>
    public bool TapToWalkEnabled { get; set; } = true;

    /// <summary>The walk the last tap started, while it runs.</summary>
    public AISequence? TapWalk => tapWalk is not null && AIManagement.Current?.RunningSequences.Contains(tapWalk) == true ? tapWalk : null;

    /// <summary>
    /// Where the walk of the last tap goes (a marker object of this service); none before the
    /// first tap. Its x is the tapped point, clamped to the zone's walk limits.
    /// </summary>
    public SceneObject? TapWalkTarget => tapTarget;

    /// <summary>
    /// A press and release close together in place and time, both on the floor (nothing of the
    /// user interface under the pointer, no walk arrow, no drag) while walking is allowed, walk
    /// the main character to the tapped point with the walk the anchors use. A new tap retargets.
    /// </summary>
    private void UpdateTapToWalk()
    {
        var input = Runtime.Input;
        var now = Runtime.Time.UnscaledNow;
        if (input.IsButtonDown(0))
        {
            var worldX = TapWorldX(MouseScreenPosition);
            tapPressOnFloor = worldX is not null && IsTapOnFloorAllowed();
            tapPressWorldX = worldX ?? 0f;
            tapPressPosition = MouseScreenPosition;
            tapPressTime = now;
        }

        if (!input.IsButtonUp(0) || !tapPressOnFloor)
        {
            return;
        }

        tapPressOnFloor = false;
        var travel = Vector2.Distance(MouseScreenPosition, tapPressPosition);
        if (now - tapPressTime <= TapMaxSeconds && travel <= TapMaxTravel * Math.Max(1f, ScreenSize.Y) && IsTapOnFloorAllowed())
        {
            WalkToTap(tapPressWorldX);
        }
    }

    /// <summary>
    /// The floor's x under a window point at the main character's depth, read when the finger comes
    /// down: the picture it touched is the one drawn before the camera moved on with a walking Lia.
    /// </summary>
    private float? TapWorldX(Vector2 screenPoint) =>
        MainCharacter() is { } character && GameCamera is { } camera
            ? camera.ScreenToWorld(screenPoint, character.Transform.Position.Z).X
            : null;

    /// <summary>Each physics step: a walk the player asked for by a tap stops as soon as walking is no longer allowed.</summary>
    private void ConstrainTapWalk(bool movementBlocked)
    {
        if (movementBlocked && TapWalk is { } walk)
        {
            AIManagement.Current?.AbortSequence(walk);
            tapWalk = null;
        }
    }

    /// <summary>The same conditions that let the arrows walk, and the pointer on the picture itself.</summary>
    private bool IsTapOnFloorAllowed()
    {
        if (!TapToWalkEnabled || !MouseIsInsideScreen || !IsWorldReady() || MainCharacter() is null)
        {
            return false;
        }

        if ((appliedConstraints.Get() & InputConstraints.ConstraintTypeEnum.CharactersMovement) != 0)
        {
            return false;
        }

        // The user interface's own hit test of this frame: the GUI management's copy is taken later in the frame.
        return !UiSystem.Of(Runtime).Events.IsPointerOverUi
            && GuiManagement.Current?.IsAnyGuiComponentDragging != true
            && !holdingLeft && !holdingRight
            && !IsOverTouchArea(TouchControls_Left) && !IsOverTouchArea(TouchControls_Right);
    }

    private bool IsOverTouchArea(SceneObject? control) =>
        control.IsLive() && control.ActiveInHierarchy && control.GetComponent<ScreenTouchArea>() is { IsActiveAndEnabled: true } area
        && area.ContainsScreenPoint(MouseScreenPosition, ScreenSize);

    private void WalkToTap(float x)
    {
        var character = MainCharacter();
        var ai = AIManagement.Current;
        if (character is null || ai is null)
        {
            return;
        }

        var here = character.Transform.Position;
        var limits = WalkLimitsSource is not null ? WalkLimitsSource() : CurrentZoneWalkLimits(character);
        if (limits is { } l)
        {
            x = Math.Clamp(x, Math.Min(l.Left, l.Right), Math.Max(l.Left, l.Right));
        }

        // A locked direction is refused as it is to the arrows.
        var locks = Locks();
        if ((x > here.X && locks?.CanGoRight() == false) || (x < here.X && locks?.CanGoLeft() == false))
        {
            return;
        }

        if (ai.GetSequence(character) is { } running)
        {
            if (!running.IsInterruptableBy(AISequence.AiSequenceTypeEnum.GoToDestination, true))
            {
                return;
            }

            ai.AbortSequence(running);
        }

        if (!tapTarget.IsLive())
        {
            tapTarget = Owner.CreateChild("Tap walk target");
        }

        tapTarget.Transform.Position = new Vector3(x, here.Y, here.Z);
        var walk = ai.AddNewSequence(AISequence.AiSequenceTypeEnum.GoToDestination, tapTarget, ignoreEntityBounds: true, Entity.MoveTypeEnum.Walk);
        walk.AddActor(AISequence.AiActorCategoryEnum.A, character);
        walk.Execute(null);
        tapWalk = walk;
    }
}
