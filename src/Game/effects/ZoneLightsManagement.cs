using System.Numerics;
using Sipario.Engine.Mathematics;
using Sipario.Engine.Physics2D;
using Sipario.Engine.Scene;

namespace Sipario.Game;

/// <summary>
/// Bands of coloured light across a zone: each <see cref="LightTrigger"/> below it spans from its
/// own x to the next one's, and a character walking through a band takes a tint blended from the
/// band's colour to the next one's by how far along it is.
/// </summary>
public sealed class ZoneLightsManagement : Component
{
    private LightTrigger[] triggers = Array.Empty<LightTrigger>();

    public IReadOnlyList<LightTrigger> Triggers => triggers;

    /// <summary>Takes every light trigger below (inactive included), in order, and stretches each box to the next trigger.</summary>
    public void Init()
    {
        triggers = Owner.GetComponentsInChildren<LightTrigger>().ToArray();
        for (var i = 0; i < triggers.Length; i++)
        {
            var trigger = triggers[i];
            trigger.Init(this, i);
            if (trigger.Collider is not { } box)
            {
                continue;
            }

            var scale = trigger.Transform.LossyScale.X;
            if (scale == 0f)
            {
                continue;
            }

            if (i + 1 < triggers.Length)
            {
                // Out of x order the band still spans the gap, leftwards.
                var dx = (triggers[i + 1].Transform.Position.X - trigger.Transform.Position.X) / scale;
                box.Size = new Vector2(MathF.Abs(dx), box.Size.Y);
                box.Offset = new Vector2(dx / 2f, box.Offset.Y);
            }
            else
            {
                box.Offset = new Vector2(box.Size.X / 2f, box.Offset.Y);
            }
        }
    }

    /// <summary>Tints a character inside the band of <paramref name="lightTrigger"/>; the last band and other objects are left alone.</summary>
    public void EntityIsInsideLight(SceneObject? go, LightTrigger lightTrigger)
    {
        if (!go.IsLive() || lightTrigger is null)
        {
            return;
        }

        var character = go.GetComponent<Character>() ?? go.GetComponentInParent<Character>();
        var i = lightTrigger.LightIndex;
        if (character is null || i < 0 || i + 1 >= triggers.Length || !ReferenceEquals(triggers[i], lightTrigger))
        {
            return;
        }

        var from = lightTrigger.Transform.Position.X;
        var to = triggers[i + 1].Transform.Position.X;
        if (to == from)
        {
            return;
        }

        var t = Math.Clamp((character.Transform.Position.X - from) / (to - from), 0f, 1f);
        character.CurTintColor = Color.Lerp(lightTrigger.LightColor, triggers[i + 1].LightColor, t);
    }
}

/// <summary>One light of a zone's light bands: its colour and its trigger box, which reports who stands in it.</summary>
public sealed class LightTrigger : Component
{
    public int LightIndex { get; set; }

    public BoxCollider2D? Collider { get; set; }

    public Color LightColor { get; set; } = Color.White;

    public ZoneLightsManagement? LightsManager { get; private set; }

    public void Init(ZoneLightsManagement lightsManagement, int lightIndex)
    {
        LightsManager = lightsManagement;
        LightIndex = lightIndex;
        Collider ??= Owner.GetComponent<BoxCollider2D>();
        if (Collider is not null)
        {
            Collider.IsTrigger = true;
        }
    }

    protected override void OnTriggerStayed(Collider2D other) => LightsManager?.EntityIsInsideLight(other.Owner, this);
}
