/*
 * Carries what an armed cutscene button will do from the timeline command that arms it to the
 * press that runs it. A CutScene_Btn command builds one configuration and gives it to Arm, which
 * stores it by button index, adds the matching listener and pauses the timeline. onBtnClicked
 * later hands the stored object to the listeners armed on that button. No property records the
 * kind, so the listener decides which ones are read.
 */
namespace Sipario.Game;

public partial class CutSceneBase
{
    /// <summary>The action armed on one button; each constructor fills the fields of one kind.</summary>
    public sealed class ButtonTimelineConfiguration
    {
        public ButtonTimelineConfiguration(int btnIndex, GameProgressManagement.VariableEnum variableToWrite, float variableToWriteValue)
        {
            BtnIndex = btnIndex;
            VariableToWrite = variableToWrite;
            VariableToWriteValue = variableToWriteValue;
        }

        public ButtonTimelineConfiguration(int btnIndex, TimelinePlayStatusEnum playStatus)
        {
            BtnIndex = btnIndex;
            PlayStatus = playStatus;
        }

        /// <summary>
        /// Properties of the other kinds keep their defaults: here TrackIndex reads 0 without track
        /// 0 having been chosen.
        /// </summary>
        public ButtonTimelineConfiguration(int btnIndex, double timelineTime, bool relativeTime)
        {
            BtnIndex = btnIndex;
            TimelineTime = timelineTime;
            RelativeTime = relativeTime;
        }

        public ButtonTimelineConfiguration(int btnIndex, int trackIndex, bool trackEnabled, double timelineTime, bool relativeTime)
        {
            BtnIndex = btnIndex;
            TrackIndex = trackIndex;
            TrackEnabled = trackEnabled;
            TimelineTime = timelineTime;
            RelativeTime = relativeTime;
        }

        /// <summary>
        /// Not checked here; Arm logs and drops a configuration whose index is outside the button
        /// array.
        /// </summary>
        public int BtnIndex { get; }

        public double TimelineTime { get; }

        public bool RelativeTime { get; }

        public int TrackIndex { get; }

        public bool TrackEnabled { get; }

        public TimelinePlayStatusEnum PlayStatus { get; }

        public GameProgressManagement.VariableEnum VariableToWrite { get; }

        public float VariableToWriteValue { get; }
    }

    /// <summary>Which button was pressed.</summary>
    public sealed class EventArgs_ButtonTimelineControl : EventArgs
    {
        public EventArgs_ButtonTimelineControl(int btnIndex) => BtnIndex = btnIndex;

        public int BtnIndex { get; }
    }
}
