using System.Numerics;
using Sipario.Engine.Mathematics;
using Sipario.Engine.Physics2D;
using Sipario.Engine.Scene;

namespace Sipario.Game;

public sealed partial class CameraGame
{
    /// <summary>
    /// The framing in force. A fresh object holds the authored defaults, so the camera has
    /// sensible settings before the first zone has started.
    /// </summary>
    public sealed class LiveCameraSettings
    {
        public PolygonCollider2D? Confines { get; set; }

        public Color BackgroundColor { get; set; } = Color.Black;

        public float Zoom { get; set; } = 14f;

        public float MinZoom { get; set; } = 4f;

        public Vector2 ScreenXY { get; set; } = new(0.5f, 0.9f);

        /// <summary>0 makes the camera jump to its target when the settings are used.</summary>
        public float BlendTime { get; set; }

        /// <summary>
        /// Settings made from an authored object. Without confines of its own it takes those of
        /// <paramref name="zoneSettings"/>. Settings kept below a virtual camera are moved out from
        /// under it (to the grandparent, keeping their world place) so the outline stays put while
        /// the camera moves.
        /// </summary>
        public static LiveCameraSettings From(CameraSettings settings, CameraSettings? zoneSettings)
        {
            var confines = settings.Confines.IsLive() ? settings.Confines : zoneSettings?.Confines;
            if (settings.Owner.GetComponentInParent<GameVirtualCamera>(includeSelf: false) is not null && settings.Transform.Parent is { } parent)
            {
                settings.Transform.SetParent(parent.Parent, keepWorldPosition: true);
            }

            return new LiveCameraSettings
            {
                Confines = confines.IsLive() ? confines : null,
                BackgroundColor = settings.BackgroundColor,
                Zoom = settings.Zoom,
                MinZoom = settings.MinZoom,
                ScreenXY = settings.ScreenXY,
            };
        }
    }
}
