using System.Numerics;

namespace Sipario.Game;

public sealed partial class InputManagement
{
    /// <summary>
    /// The per-frame state of one pointer button: pressed, held, tapped or released this frame,
    /// and a hold state that advances once the hold threshold has passed or the pointer moves.
    /// </summary>
    public sealed class MouseButtonDef
    {
        /// <summary>Pointer movement, as a share of the screen, above which a held press counts as a hold.</summary>
        public const float MoveThreshold = 0.0001f;

        private readonly int button;
        private readonly float holdThresholdTime;
        private double pressStartTime;
        private float prevVal;

        public MouseButtonDef(int button, float holdThresholdTime = 0.2f)
        {
            this.button = button;
            this.holdThresholdTime = holdThresholdTime <= 0f ? 0.01f : holdThresholdTime;
        }

        public enum HoldingStateEnum
        {
            None = 0,
            Started = 1,
            Holding = 2,
        }

        public int Button => button;

        public float HoldThresholdTime => holdThresholdTime;

        /// <summary>Real seconds since the press, while held.</summary>
        public float Time_Holding { get; private set; }

        public HoldingStateEnum HoldingStateWithThreshold { get; private set; }

        public sbyte Holding { get; private set; }

        public sbyte Pressed { get; private set; }

        public sbyte Released { get; private set; }

        public sbyte Tapped { get; private set; }

        public bool HoldDisabledUntilRelease { get; private set; }

        /// <summary>An analogue value; always 0 for pointer buttons.</summary>
        public float Val { get; private set; }

        /// <summary>One frame of the state machine, from this frame's edges, the real clock and the pointer's viewport movement.</summary>
        public void Update(bool wentDown, bool wentUp, bool isHeld, double realTimeNow, Vector2 viewportDeltaMove)
        {
            Holding = 0;
            Pressed = 0;
            Released = 0;
            Tapped = 0;
            Val = 0f;

            if (wentDown)
            {
                HoldDisabledUntilRelease = false;
                pressStartTime = realTimeNow;
                Pressed = 1;
            }
            else if (HoldDisabledUntilRelease)
            {
                prevVal = Val;
                return;
            }

            if (wentUp)
            {
                if (HoldingStateWithThreshold == HoldingStateEnum.Holding)
                {
                    Released = 1;
                    HoldingStateWithThreshold = HoldingStateEnum.None;
                }
                else
                {
                    Tapped = 1;
                }
            }
            else if (isHeld)
            {
                Holding = 1;
                Time_Holding = (float)(realTimeNow - pressStartTime);
                if ((Time_Holding >= holdThresholdTime || viewportDeltaMove.Length() > MoveThreshold) && !HoldDisabledUntilRelease)
                {
                    HoldingStateWithThreshold = HoldingStateWithThreshold == HoldingStateEnum.None ? HoldingStateEnum.Started : HoldingStateEnum.Holding;
                }
            }
            else
            {
                HoldingStateWithThreshold = HoldingStateEnum.None;
            }

            prevVal = Val;
        }

        public void Reset()
        {
            Tapped = 0;
            Pressed = 0;
            Released = 0;
            Val = 0f;
            prevVal = 0f;
            HoldingStateWithThreshold = HoldingStateEnum.None;
        }

        /// <summary>The button reports nothing more, its release included, until it is pressed again.</summary>
        public void HoldKeyDisableUntilRelease()
        {
            HoldingStateWithThreshold = HoldingStateEnum.None;
            HoldDisabledUntilRelease = true;
        }

        public override string ToString() => $"button {button}: {HoldingStateWithThreshold} (prev value {prevVal})";
    }
}
