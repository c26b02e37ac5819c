/*
 * Builds the camera setup the camera tests share and offers helpers to add cameras and targets and
 * to let time pass. The constructor works from the inside out: first the camera object with its
 * effects, then the follow blender and the default virtual camera, and last the manager, whose
 * Init runs once all of these are linked. Later cameras come from AddVirtualCamera, so they have
 * the same components as the default one. Tests change state through the public properties and
 * then run frames on World.Host.
 */
using System.Numerics;
using Sipario.Engine.Cameras;
using Sipario.Engine.Rendering;
using Sipario.Engine.Scene;
using Sipario.Game;
using Sipario.Game.Tests.Core;
using Sipario.Game.Tests.World;

namespace Sipario.Game.Tests.Camera;

/// <summary>
/// A started game world whose camera manager is the real one: a game camera with brain, fade
/// and cover, a follow blender and a default virtual camera tagged as such.
/// </summary>
public sealed class CameraRig
{
    public CameraRig()
    {
        World = LoadManagementTests.Started();
        var scene = World.Startup;

        var cameraObject = scene.CreateObject("GameCamera");
        cameraObject.Transform.Position = new Vector3(0f, 0f, -14f);
        View = cameraObject.AddComponent<Sipario.Engine.Rendering.Camera>();
        Brain = cameraObject.AddComponent<CameraBrain>();
        Effects = cameraObject.AddComponent<CameraEffectsManagement>();
        Fade = cameraObject.AddComponent<FadeCamera>();
        Cover = cameraObject.CreateChild("FadeCover").AddComponent<FadeCover>();
        Cover.Color = Engine.Mathematics.Color.Black;
        Effects.Img_Fade = Cover;
        Game = cameraObject.AddComponent<CameraGame>();

        Blender = scene.CreateObject("FollowBlender").AddComponent<VirtualCameraFollowBlending>();
        // The blender gets its dummy target before the game camera is given the blender.
        Blender.DummyTarget = Blender.Owner.CreateChild("Dummy").Transform;
        Game.VirtualCameraFollowBlender = Blender;

        // The default camera is marked twice, by its tag and by the direct reference on the game
        // camera.
        Default = AddVirtualCamera("VCamDefault", CameraGame.Tag_VirtualCameraDefault);
        Game.VirtualCamera_Default = Default;

        // The manager hangs under the world's root, while the cameras themselves are created in
        // the startup scene.
        Manager = World.Root.CreateChild("Camera").AddComponent<CameraManagement>();
        Manager.GameCamera = Game;
        World.Main.CameraManager = Manager;
        // Init comes last, after the game camera, the blender and the default camera are in place
        // and Main points to this manager.
        Manager.Init();
    }

    public GameWorld World { get; }

    public Sipario.Engine.Rendering.Camera View { get; }

    public CameraBrain Brain { get; }

    public CameraEffectsManagement Effects { get; }

    public FadeCamera Fade { get; }

    public FadeCover Cover { get; }

    public CameraGame Game { get; }

    public VirtualCameraFollowBlending Blender { get; }

    public GameVirtualCamera Default { get; }

    public CameraManagement Manager { get; }

    public GameVirtualCamera AddVirtualCamera(string name, string tag = "")
    {
        var obj = World.Startup.CreateObject(name);
        obj.Tag = tag;
        // The virtual camera, framing and confiner are added before GameVirtualCamera.Init, after
        // which the tests reach the first two through its properties. Settings added as a child
        // later need a second Init.
        obj.AddComponent<VirtualCamera>();
        var framing = obj.AddComponent<CameraFraming>();
        // Zero damping removes the smoothing lag, so tests can compare exact values after a few
        // frames.
        framing.Damping = Vector3.Zero;
        obj.AddComponent<CameraConfiner>();
        var game = obj.AddComponent<GameVirtualCamera>();
        game.Init();
        return game;
    }

    public Transform AddTarget(string name, Vector3 position)
    {
        var target = World.Startup.CreateObject(name).Transform;
        target.Position = position;
        return target;
    }

    public void RunSeconds(float seconds)
    {
        // Rounding keeps a quotient such as 17.9999 at 18 frames, where a plain cast would give
        // 17. A time shorter than half a frame runs no frame.
        var frames = (int)MathF.Round(seconds / World.Host.FrameDelta);
        World.Host.RunFrames(frames);
    }
}
