using System.Numerics;
using Sipario.Engine.Scene;

namespace Sipario.Engine.Physics2D;

/// <summary>
/// Marks an object that moves under its own code (characters, notes): its colliders are the moving side of
/// trigger contacts. The body's position is the transform's; nothing else moves it.
/// </summary>
public sealed class KinematicBody : Component
{
    /// <summary>World XY of the object; setting it keeps the world z.</summary>
    public Vector2 Position
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }

        set => Transform.Position = new Vector3(value, Transform.Position.Z);
    }

    protected internal override void OnDisabled() => Runtime.Services.Find<PhysicsWorld>()?.Contacts.EndStalePairs();
}
