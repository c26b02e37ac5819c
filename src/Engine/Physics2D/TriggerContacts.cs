using Sipario.Engine.Scene;

namespace Sipario.Engine.Physics2D;

/// <summary>
/// Tracks which trigger colliders overlap which other colliders and sends the enter, stay and exit
/// callbacks. A pair forms between a trigger and a collider of another object when at least one of
/// the two objects has an enabled <see cref="KinematicBody"/>. After each physics step: enter for new
/// pairs, stay for every current pair (new ones included), exit for pairs that stopped overlapping.
/// Switching off either side (collider, body, object, destruction) sends exit at once; switching it
/// back on sends enter at the next step for what is then inside.
/// </summary>
internal sealed class TriggerContacts
{
    private readonly PhysicsWorld world;
    private readonly Dictionary<ContactPair, long> pairs = new();
    private readonly List<List<ContactPair>> staleLists = new();
    private int staleDepth;
    private readonly List<ContactPair> entered = new();
    private readonly List<ContactPair> current = new();
    private readonly List<ContactPair> ended = new();
    private readonly List<List<Component>> receiverLists = new();
    private int deliveryDepth;
    private readonly List<Candidate> snapshot = new();
    private readonly List<Collider2D> near = new();
    private long pass;

    public TriggerContacts(PhysicsWorld world) => this.world = world;

    /// <summary>Pairs overlapping now, for diagnostics and tests.</summary>
    public int Count => pairs.Count;

    /// <summary>Recomputes the pairs after a physics step and sends the callbacks.</summary>
    public void Update()
    {
        pass++;
        entered.Clear();
        FindOverlaps();

        ended.Clear();
        foreach (var (pair, seen) in pairs)
        {
            if (seen != pass)
            {
                ended.Add(pair);
            }
        }

        // Exits first, so a collider that moved from one trigger into another hears them in that order.
        foreach (var pair in ended)
        {
            if (pairs.Remove(pair))
            {
                Send(pair, TriggerEvent.Exited);
            }
        }

        foreach (var pair in entered)
        {
            if (pairs.ContainsKey(pair))
            {
                Send(pair, TriggerEvent.Entered);
            }
        }

        current.Clear();
        current.AddRange(pairs.Keys);
        foreach (var pair in current)
        {
            // A callback earlier in this pass may have switched one side off: its pair is gone then.
            if (pairs.ContainsKey(pair))
            {
                Send(pair, TriggerEvent.Stayed);
            }
        }

        entered.Clear();
        current.Clear();
        ended.Clear();
    }

    /// <summary>Ends at once every pair whose sides no longer qualify (a collider or body switched off).</summary>
    public void EndStalePairs()
    {
        if (pairs.Count == 0)
        {
            return;
        }

        // An exit callback may switch another collider off and come back here: each nesting level
        // walks a list of its own, kept for the next time.
        if (staleLists.Count <= staleDepth)
        {
            staleLists.Add(new List<ContactPair>());
        }

        var stale = staleLists[staleDepth++];
        try
        {
            foreach (var pair in pairs.Keys)
            {
                if (!Qualifies(pair.A, pair.B))
                {
                    stale.Add(pair);
                }
            }

            foreach (var pair in stale)
            {
                if (pairs.Remove(pair))
                {
                    Send(pair, TriggerEvent.Exited);
                }
            }
        }
        finally
        {
            stale.Clear();
            staleDepth--;
        }
    }

    private void FindOverlaps()
    {
        // The bounds and body flags are read once per pass; each trigger then meets only the colliders
        // the broad phase files near it, in enabling order as the whole list would give them.
        snapshot.Clear();
        var colliders = world.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            colliders[i].ContactIndex = i;
            snapshot.Add(new Candidate(colliders[i], colliders[i].Bounds, HasLiveBody(colliders[i])));
        }

        for (var i = 0; i < snapshot.Count; i++)
        {
            var trigger = snapshot[i];
            if (!trigger.Collider.IsTrigger)
            {
                continue;
            }

            world.Near(trigger.Bounds, near);
            for (var n = 0; n < near.Count; n++)
            {
                var j = near[n].ContactIndex;
                var other = snapshot[j];
                if (i == j || (other.Collider.IsTrigger && j < i))
                {
                    continue; // two triggers pair once, from the earlier one
                }

                if ((!trigger.HasBody && !other.HasBody)
                    || ReferenceEquals(trigger.Collider.Owner, other.Collider.Owner)
                    || !Geometry.BoundsOverlap(trigger.Bounds, other.Bounds)
                    || !Geometry.Overlap(trigger.Collider.GetWorldShape(), other.Collider.GetWorldShape()))
                {
                    continue;
                }

                var pair = j < i ? new ContactPair(other.Collider, trigger.Collider) : new ContactPair(trigger.Collider, other.Collider);
                if (!pairs.ContainsKey(pair))
                {
                    entered.Add(pair);
                }

                pairs[pair] = pass;
            }
        }

        near.Clear();
        snapshot.Clear();
    }

    private bool Qualifies(Collider2D a, Collider2D b) =>
        (a.IsTrigger || b.IsTrigger)
        && !ReferenceEquals(a.Owner, b.Owner)
        && world.IsLive(a) && world.IsLive(b)
        && (HasLiveBody(a) || HasLiveBody(b));

    private static bool HasLiveBody(Collider2D collider) => collider.AttachedBody is { IsActiveAndEnabled: true };

    private void Send(ContactPair pair, TriggerEvent kind)
    {
        Deliver(pair.A, pair.B, kind);
        Deliver(pair.B, pair.A, kind);
    }

    /// <summary>
    /// Calls every enabled component of the collider's object. Exits also reach components of an object
    /// that is being deactivated or destroyed, so they can forget the contact.
    /// </summary>
    private void Deliver(Collider2D self, Collider2D other, TriggerEvent kind)
    {
        var owner = self.Owner;
        if (owner.IsDestroyed)
        {
            return;
        }

        // A callback may switch colliders off and so deliver exits from inside this loop: each nesting
        // level gets its own copy of the component list.
        if (receiverLists.Count <= deliveryDepth)
        {
            receiverLists.Add(new List<Component>());
        }

        var receivers = receiverLists[deliveryDepth++];
        foreach (var component in owner.Components)
        {
            receivers.Add(component);
        }

        try
        {
            DeliverTo(receivers, owner, other, kind);
        }
        finally
        {
            receivers.Clear();
            deliveryDepth--;
        }
    }

    private void DeliverTo(List<Component> receivers, SceneObject owner, Collider2D other, TriggerEvent kind)
    {
        foreach (var component in receivers)
        {
            var wanted = kind == TriggerEvent.Exited ? component.Enabled && component.IsAlive : component.IsActiveAndEnabled;
            if (!wanted || component is Transform)
            {
                continue;
            }

            try
            {
                switch (kind)
                {
                    case TriggerEvent.Entered:
                        component.OnTriggerEntered(other);
                        break;
                    case TriggerEvent.Stayed:
                        component.OnTriggerStayed(other);
                        break;
                    default:
                        component.OnTriggerExited(other);
                        break;
                }
            }
            catch (Exception ex)
            {
                world.Runtime.Log.Error($"{component.GetType().Name}.OnTrigger{kind} on '{owner.Path}' failed: {ex}");
            }
        }
    }

    private readonly record struct Candidate(Collider2D Collider, Mathematics.RectF Bounds, bool HasBody);

    private enum TriggerEvent
    {
        Entered,
        Stayed,
        Exited,
    }

    /// <summary>Two colliders compared by identity (destroyed objects compare equal to none otherwise).</summary>
    private readonly struct ContactPair : IEquatable<ContactPair>
    {
        public ContactPair(Collider2D a, Collider2D b)
        {
            A = a;
            B = b;
        }

        public Collider2D A { get; }

        public Collider2D B { get; }

        public bool Equals(ContactPair other) => ReferenceEquals(A, other.A) && ReferenceEquals(B, other.B);

        public override bool Equals(object? obj) => obj is ContactPair other && Equals(other);

        public override int GetHashCode() => HashCode.Combine(
            System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(A),
            System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(B));
    }
}
