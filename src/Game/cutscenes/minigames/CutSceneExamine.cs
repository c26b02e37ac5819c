using Sipario.Engine.Rendering;
using Sipario.Engine.Scene;
using Sipario.Engine.UI;

namespace Sipario.Game;

/// <summary>
/// Shows one of the current act's examination images in one of three layouts until the player
/// presses continue, which resumes the timeline. Its timeline pauses where the player looks at the
/// image and ends with <see cref="CutSceneBase.CutScene_Finish"/>. The cutscene manager starts it
/// (<see cref="CutScenesManagement.ExecuteExamine"/>) after choosing the layout and the image.
/// </summary>
public class CutSceneExamine : CutSceneBase
{
    private ExamineUITemplateEnum _template;
    private bool _needDragToContinue;
    private TemplateConfiguration? curTemplateConfig;

    public enum ExamineUITemplateEnum
    {
        Swipe = 0,
        FullScreenBG = 1,
        FullScreenNoBG = 2,
    }

    /// <summary>One layout per template, indexed by the template's number.</summary>
    public TemplateConfiguration?[] Templates { get; set; } = Array.Empty<TemplateConfiguration?>();

    /// <summary>Index of the image among the act's examination images.</summary>
    public int ImgTextureIndex { get; set; }

    /// <summary>Kept for the timeline's use; the cutscene itself does not read it.</summary>
    public bool NeedDragToContinue
    {
        get => _needDragToContinue;
        set => _needDragToContinue = value;
    }

    /// <summary>The layout in use: writing it shows that layout's root and hides the others.</summary>
    public ExamineUITemplateEnum Template
    {
        get => _template;
        set
        {
            _template = value;
            var index = (int)value;
            for (var i = 0; i < Templates.Length; i++)
            {
                if (Templates[i]?.Root is { } root && root.IsLive())
                {
                    root.Owner.SetActive(i == index);
                }
            }

            curTemplateConfig = index >= 0 && index < Templates.Length ? Templates[index] : null;
            if (curTemplateConfig is null)
            {
                Runtime.Log.ContentError(Owner.Scene?.Name ?? "", Owner.Path, "the examine cutscene has no layout " + value + " among its " + Templates.Length + " templates");
            }
        }
    }

    /// <summary>The configuration of the layout in use, or none.</summary>
    public TemplateConfiguration? CurTemplateConfig => curTemplateConfig;

    public override void Init()
    {
        if (HasBeenInitialised)
        {
            return;
        }

        base.Init();
        foreach (var config in Templates)
        {
            ButtonPresses.Register(config?.Btn_Continue, () => onBtnClicked(0));
        }

        // The layouts show as the current template says from the start, not as authored.
        Template = _template;
    }

    public override void Execute(int levelIndex = -1, CutSceneBase? cutSceneResumeOnFinish = null, EngineObject[]? objs = null)
    {
        if (IsExecuting)
        {
            return;
        }

        base.Execute(levelIndex, cutSceneResumeOnFinish, objs);
        if (curTemplateConfig is not { } config)
        {
            return;
        }

        if (config.Img.IsLive())
        {
            config.Img.Sprite = ExaminationImage();
        }

        if (config.IconDrag.IsLive())
        {
            config.IconDrag.Owner.SetActive(true);
        }
    }

    /// <summary>Whatever was armed on the button runs, then the timeline resumes; a press outside a run does nothing.</summary>
    public override void onBtnClicked(int btnIndex)
    {
        if (!IsExecuting)
        {
            return;
        }

        base.onBtnClicked(btnIndex);
        Resume();
    }

    private Sprite? ExaminationImage()
    {
        var level = Main.Instance?.GameManager?.LevelManager.CurLevel;
        var images = level?.TexturesConfig.Examination.Sprites ?? Array.Empty<ImageAsset>();
        if (ImgTextureIndex >= 0 && ImgTextureIndex < images.Length && images[ImgTextureIndex] is { } image)
        {
            return new Sprite(image);
        }

        Runtime.Log.ContentError(level?.Owner.Scene?.Name ?? Owner.Scene?.Name ?? "", level?.Owner.Path ?? Owner.Path, "the examination image " + ImgTextureIndex + " is not among the act's " + images.Length + " examination images");
        return null;
    }

    /// <summary>One layout of the examine scene.</summary>
    public sealed class TemplateConfiguration
    {
        /// <summary>The layout's root, shown only while the layout is in use.</summary>
        public Transform? Root { get; set; }

        /// <summary>Resumes the timeline when pressed (optional).</summary>
        public Button? Btn_Continue { get; set; }

        /// <summary>Shows the examined image.</summary>
        public Image? Img { get; set; }

        /// <summary>A drag hint, shown at the start of a run (optional).</summary>
        public RawImage? IconDrag { get; set; }
    }
}
