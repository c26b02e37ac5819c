using Sipario.Engine.Scene;

namespace Sipario.Game;

/// <summary>A video call: scripts change its left and right pictures, which cross-fade.</summary>
public class DialogueSystem_VideoCallDialogueUI : DialogueSystem_CustomizedBase
{
    public ImageSwapManagement? ImgSwapper_Left { get; set; }

    public ImageSwapManagement? ImgSwapper_Right { get; set; }

    /// <summary>The call's window: shown while a call is open; optional.</summary>
    public SceneObject? CallWindow { get; set; }

    public override void Open()
    {
        if (CallWindow.IsLive())
        {
            CallWindow.SetActive(true);
        }

        base.Open();
    }

    public override void Close()
    {
        base.Close();
        if (CallWindow.IsLive())
        {
            CallWindow.SetActive(false);
        }
    }

    /// <summary>"SetImgLeft" and "SetImgRight" show picture number <paramref name="param"/> (truncated) of the act's pictures.</summary>
    public override void SendCommand(string cmd, double param)
    {
        base.SendCommand(cmd, param);
        var swapper = cmd switch
        {
            "SetImgLeft" => ImgSwapper_Left,
            "SetImgRight" => ImgSwapper_Right,
            _ => null,
        };
        if (swapper is null)
        {
            return;
        }

        var index = double.IsFinite(param) ? (long)Math.Truncate(param) : -1;
        var pictures = Main.Instance?.GameManager.LevelManager.CurLevel?.TexturesConfig.Misc.Sprites ?? Array.Empty<Engine.Rendering.ImageAsset>();
        if (index < 0 || index >= pictures.Length)
        {
            Runtime.Log.ContentError(Owner.Scene?.Name ?? "", Owner.Path, cmd + ": the act has no picture " + param.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return;
        }

        swapper.SetImage(new Engine.Rendering.Sprite(pictures[index]));
    }
}
