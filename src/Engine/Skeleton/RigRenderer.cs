using System.Numerics;
using Sipario.Engine.Mathematics;
using Sipario.Engine.Rendering;

namespace Sipario.Engine.Skeleton;

/// <summary>
/// Draws the rig of the <see cref="RigAnimator"/> on the same object: one quad per slot that
/// shows a region attachment, in slot order, mirrored when the skeleton is flipped, tinted by
/// the skeleton's, the slot's and the attachment's colours, at this renderer's sorting place.
/// </summary>
public sealed class RigRenderer : RendererComponent
{
    private static readonly RectF WholeImage = new(0, 0, 1, 1);

    private RigAnimator? animator;
    private Skeleton? namedFor;
    private string[] sources = System.Array.Empty<string>();

    protected internal override void OnCreated()
    {
        animator = null;
        namedFor = null;
    }

    protected internal override void Emit(RenderContext context)
    {
        animator ??= GetComponent<RigAnimator>();
        if (animator is null || !animator.IsLoaded)
        {
            return;
        }

        var skeleton = animator.Skeleton;
        NameSources(skeleton);
        skeleton.UpdateWorldTransforms();
        var toWorld = Transform.WorldMatrix;
        var unitsPerPixel = 1f / skeleton.Data.PixelsPerUnit;
        var mirror = skeleton.FlipX ? -1f : 1f;
        var slots = skeleton.Slots;
        for (var i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            if (slot.Attachment is not { } region)
            {
                continue;
            }

            var color = skeleton.Color * slot.Color * region.Color;
            if (color.A <= 0f)
            {
                continue;
            }

            var bone = slot.Bone.WorldMatrix;
            context.AddWorldQuad(region.Image, WholeImage, Place(region.Corners[0]), Place(region.Corners[1]), Place(region.Corners[2]), Place(region.Corners[3]), color, sources[i]);

            Vector3 Place(Vector2 corner)
            {
                var rigPoint = Vector2.Transform(corner, bone);
                return Vector3.Transform(new Vector3(rigPoint.X * mirror * unitsPerPixel, rigPoint.Y * unitsPerPixel, 0f), toWorld);
            }
        }
    }

    private void NameSources(Skeleton skeleton)
    {
        if (ReferenceEquals(namedFor, skeleton))
        {
            return;
        }

        namedFor = skeleton;
        sources = skeleton.Slots.Select(s => $"{Owner.Name}/{s.Name}").ToArray();
    }
}
