/*
 * Fills the method registry with the enumerations and cutscene classes that events refer to, each
 * under an explicit text name.
 */
using Sipario.Game.Scripting.Events;

namespace Sipario.Game;

/// <summary>Makes the cutscene commands callable from events, with the enumerations their arguments use.</summary>
public static class CutScenesPackage
{
    public static void RegisterMethods(MethodRegistry registry)
    {
        // Each string is given separately from the type, so renaming the C# type does not change
        // it; enumerations nested in a class are written as Outer+Inner.
        registry.RegisterEnum(typeof(GuiManagement.DialogConversationUiTypeEnum), "GuiManagement+DialogConversationUiTypeEnum");
        registry.RegisterEnum(typeof(GuiManagement.DialogConversationUiControlType), "GuiManagement+DialogConversationUiControlType");
        registry.RegisterEnum(typeof(Sipario.Engine.Animation.AnimationTimeMode), "AnimationTimeMode");
        registry.RegisterEnum(typeof(CutSceneExamine.ExamineUITemplateEnum), "CutSceneExamine+ExamineUITemplateEnum");
        registry.RegisterClass<CutSceneBase>("CutSceneBase");
        registry.RegisterClass<CutSceneRythmGame>("CutSceneRythmGame");
        registry.RegisterClass<CutSceneArmadio>("CutSceneArmadio");
    }
}
