using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace TileCascade.Engine.Physics;

// Contact and trigger bookkeeping. During a step the simulation's callbacks only record what they
// see (the arbiters of shape pairs that begin or end, the trigger overlaps the pair filter found);
// after the step these records are folded into tables of touching collider pairs, which yield the
// begin, stay, end, enter and exit events. The events are delivered last, so that callbacks may
// change anything. All lists and tables are kept and reused: a steady step allocates nothing.
public sealed partial class PhysicsWorld
{
    readonly List<ArbiterRecord> arbiterRecords = [];
    readonly List<TriggerTouch> triggerTouches = [];
    readonly Dictionary<ulong, ContactPair> contacts = [];
    readonly Dictionary<ulong, TriggerPair> triggers = [];
    readonly List<PhysicsEvent> events = [];
    readonly List<ulong> scratchKeys = [];
    readonly List<ArbiterKey> rememberedArbiters = [];
    readonly List<Arbiter> doomedArbiters = [];
    int stepIndex;

    /// <summary>A shape pair's arbiter began or ended during the step, with what the begin saw of the impact.</summary>
    /// <param name="Sequence">Its place among the step's records, which keeps a pair's begin before its end.</param>
    readonly record struct ArbiterRecord(bool Begin, ulong Shape1, ulong Shape2, JBody? Body1, float Speed, Vector3 Point, Vector3 Normal, int Sequence = 0);

    readonly record struct TriggerTouch(Collider A, Collider B);

    // The simulation reports the pairs of one step in an order that can differ from run to run, and
    // the first callback of two can decide things (of two dominoes striking a third in the same
    // step, the first counts as the striker); so a step's records are put in the order of the shapes
    // and colliders involved, and the same level hears them the same way every time.
    static readonly Comparison<ArbiterRecord> ByShapes = (a, b) =>
    {
        int c = Math.Min(a.Shape1, a.Shape2).CompareTo(Math.Min(b.Shape1, b.Shape2));
        if (c == 0)
            c = Math.Max(a.Shape1, a.Shape2).CompareTo(Math.Max(b.Shape1, b.Shape2));
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    };

    static readonly Comparison<TriggerTouch> ByColliders = (a, b) =>
    {
        int c = Math.Min(a.A.Id, a.B.Id).CompareTo(Math.Min(b.A.Id, b.B.Id));
        return c != 0 ? c : Math.Max(a.A.Id, a.B.Id).CompareTo(Math.Max(b.A.Id, b.B.Id));
    };

    /// <summary>Colliders in contact; <see cref="Count"/> arbiters hold them (several for a mesh's triangles).</summary>
    struct ContactPair
    {
        public Collider A;
        public Collider B;
        public int Count;
        public int Began;
    }

    struct TriggerPair
    {
        public Collider A;
        public Collider B;
        public int Seen;
        public int Began;
    }

    enum EventKind : byte
    {
        ContactBegin,
        ContactStay,
        ContactEnd,
        TriggerEnter,
        TriggerStay,
        TriggerExit,
    }

    /// <summary>One callback for both sides. <see cref="Normal"/> points from A towards B.</summary>
    /// <param name="StintA">A's <see cref="Collider.Stint"/> when the event was found; likewise <paramref name="StintB"/>.</param>
    readonly record struct PhysicsEvent(EventKind Kind, Collider A, Rigidbody? BodyA, int StintA, Collider B, Rigidbody? BodyB, int StintB, float Speed, Vector3 Point, Vector3 Normal)
    {
        public PhysicsEvent(EventKind kind, Collider a, Collider b, float speed = 0, Vector3 point = default, Vector3 normal = default)
            : this(kind, a, a.Body, a.Stint, b, b.Body, b.Stint, speed, point, normal) { }

        /// <summary>
        /// Both sides are still in play as they were when the step found the event. An earlier callback
        /// of the same delivery may have switched a side off, destroyed it or taken it out and put it
        /// back; its pairs went with it, and what the step saw of it must not reach anyone: a pick-up
        /// entered by two visitors in one step would count twice.
        /// </summary>
        public bool Current => !A.IsDestroyed && !B.IsDestroyed && A.Stint == StintA && B.Stint == StintB;
    }

    static ulong PairKey(Collider a, Collider b) =>
        a.Id < b.Id ? ((ulong)(uint)a.Id << 32) | (uint)b.Id : ((ulong)(uint)b.Id << 32) | (uint)a.Id;

    // ---- during the step ----

    void OnArbiterBegin(Arbiter arbiter)
    {
        ref ContactData data = ref arbiter.Handle.Data;
        JBody body1 = arbiter.Body1;
        JBody body2 = arbiter.Body2;
        Vector3 position1 = body1.Position;
        Vector3 position2 = body2.Position;
        uint used = data.UsageMask;
        Vector3 r1, r2, normal;
        if ((used & ContactData.MaskContact0) != 0)
            ReadContact(ref data.Contact0, out r1, out r2, out normal);
        else if ((used & ContactData.MaskContact1) != 0)
            ReadContact(ref data.Contact1, out r1, out r2, out normal);
        else if ((used & ContactData.MaskContact2) != 0)
            ReadContact(ref data.Contact2, out r1, out r2, out normal);
        else if ((used & ContactData.MaskContact3) != 0)
            ReadContact(ref data.Contact3, out r1, out r2, out normal);
        else
        {
            r1 = r2 = Vector3.Zero;
            Vector3 between = position2 - position1;
            normal = between.LengthSquared() > 0 ? Vector3.Normalize(between) : Vector3.UnitY;
        }
        Vector3 velocity1 = (Vector3)body1.Velocity + Vector3.Cross(body1.AngularVelocity, r1);
        Vector3 velocity2 = (Vector3)body2.Velocity + Vector3.Cross(body2.AngularVelocity, r2);
        float speed = (velocity2 - velocity1).Length();
        Record(new ArbiterRecord(true, data.Key.Key1, data.Key.Key2, body1, speed, position1 + r1, normal));
    }

    static void ReadContact(ref ContactData.Contact contact, out Vector3 r1, out Vector3 r2, out Vector3 normal)
    {
        r1 = contact.RelativePosition1;
        r2 = contact.RelativePosition2;
        normal = contact.Normal;
    }

    void OnArbiterEnd(Arbiter arbiter)
    {
        ref ContactData data = ref arbiter.Handle.Data;
        Record(new ArbiterRecord(false, data.Key.Key1, data.Key.Key2, arbiter.Body1, 0, Vector3.Zero, Vector3.Zero));
    }

    void Record(in ArbiterRecord record)
    {
        if (!MultiThreaded)
        {
            arbiterRecords.Add(record with { Sequence = arbiterRecords.Count });
            return;
        }
        lock (gate)
            arbiterRecords.Add(record with { Sequence = arbiterRecords.Count });
    }

    void RecordTriggerOverlap(Collider a, Collider b)
    {
        if (!MultiThreaded)
        {
            triggerTouches.Add(new TriggerTouch(a, b));
            return;
        }
        lock (gate)
            triggerTouches.Add(new TriggerTouch(a, b));
    }

    // ---- after the step ----

    void CollectEvents()
    {
        // Sorted as spans, with delegates made once: a steady step allocates nothing.
        CollectionsMarshal.AsSpan(arbiterRecords).Sort(ByShapes);
        CollectionsMarshal.AsSpan(triggerTouches).Sort(ByColliders);
        for (int i = 0; i < arbiterRecords.Count; i++)
            Apply(arbiterRecords[i]);
        arbiterRecords.Clear();

        for (int i = 0; i < triggerTouches.Count; i++)
        {
            TriggerTouch touch = triggerTouches[i];
            ref TriggerPair pair = ref CollectionsMarshal.GetValueRefOrAddDefault(triggers, PairKey(touch.A, touch.B), out bool known);
            pair.Seen = stepIndex;
            if (known)
                continue;
            pair.A = touch.A;
            pair.B = touch.B;
            pair.Began = stepIndex;
            touch.A.PairCount++;
            touch.B.PairCount++;
            events.Add(new PhysicsEvent(EventKind.TriggerEnter, touch.A, touch.B));
        }
        triggerTouches.Clear();

        scratchKeys.Clear();
        foreach (KeyValuePair<ulong, TriggerPair> entry in triggers)
        {
            TriggerPair pair = entry.Value;
            // A pair the filter no longer reports has ended, unless both sides sleep (sleeping pairs are not tested).
            if (pair.Seen != stepIndex && (IsAwake(pair.A) || IsAwake(pair.B)))
            {
                scratchKeys.Add(entry.Key);
                events.Add(new PhysicsEvent(EventKind.TriggerExit, pair.A, pair.B));
            }
            else if (pair.Began != stepIndex && ((pair.A.Interest | pair.B.Interest) & CallbackInterest.TriggerStay) != 0)
            {
                events.Add(new PhysicsEvent(EventKind.TriggerStay, pair.A, pair.B));
            }
        }
        foreach (ulong key in scratchKeys)
            RemoveTriggerPair(key);
        scratchKeys.Clear();

        foreach (KeyValuePair<ulong, ContactPair> entry in contacts)
        {
            ContactPair pair = entry.Value;
            if (pair.Began != stepIndex && ((pair.A.Interest | pair.B.Interest) & CallbackInterest.ContactStay) != 0)
                events.Add(new PhysicsEvent(EventKind.ContactStay, pair.A, pair.B));
        }
    }

    static bool IsAwake(Collider collider) => collider.Holder is { IsActive: true };

    void Apply(in ArbiterRecord record)
    {
        if (!shapeOwners.TryGetValue(record.Shape1, out Collider? first) || !shapeOwners.TryGetValue(record.Shape2, out Collider? second))
            return;
        // Orient the pair as the simulation did, so that the normal runs from the first to the second.
        if (record.Body1 != null && first.Holder != record.Body1)
            (first, second) = (second, first);
        ulong key = PairKey(first, second);
        if (record.Begin)
        {
            ref ContactPair pair = ref CollectionsMarshal.GetValueRefOrAddDefault(contacts, key, out bool known);
            pair.Count++;
            if (known)
                return;
            pair.A = first;
            pair.B = second;
            pair.Began = stepIndex;
            first.PairCount++;
            second.PairCount++;
            events.Add(new PhysicsEvent(EventKind.ContactBegin, first, second, record.Speed, record.Point, record.Normal));
            return;
        }
        ref ContactPair ending = ref CollectionsMarshal.GetValueRefOrNullRef(contacts, key);
        if (Unsafe.IsNullRef(ref ending) || --ending.Count > 0)
            return;
        EndContactPair(key);
    }

    void EndContactPair(ulong key)
    {
        if (!contacts.Remove(key, out ContactPair pair))
            return;
        pair.A.PairCount--;
        pair.B.PairCount--;
        events.Add(new PhysicsEvent(EventKind.ContactEnd, pair.A, pair.B));
    }

    void RemoveTriggerPair(ulong key)
    {
        if (!triggers.Remove(key, out TriggerPair pair))
            return;
        pair.A.PairCount--;
        pair.B.PairCount--;
    }

    /// <summary>Drops a collider's pairs without callbacks: it is leaving the simulation.</summary>
    void PurgePairs(Collider collider)
    {
        if (collider.PairCount == 0)
            return;
        scratchKeys.Clear();
        foreach (KeyValuePair<ulong, ContactPair> entry in contacts)
            if (entry.Value.A == collider || entry.Value.B == collider)
                scratchKeys.Add(entry.Key);
        foreach (ulong key in scratchKeys)
        {
            contacts.Remove(key, out ContactPair pair);
            pair.A.PairCount--;
            pair.B.PairCount--;
        }
        scratchKeys.Clear();
        foreach (KeyValuePair<ulong, TriggerPair> entry in triggers)
            if (entry.Value.A == collider || entry.Value.B == collider)
                scratchKeys.Add(entry.Key);
        foreach (ulong key in scratchKeys)
            RemoveTriggerPair(key);
        scratchKeys.Clear();
    }

    /// <summary>After a layer (or the layer matrix) changed: pairs whose layers no longer meet end now, with callbacks.</summary>
    void CheckLayer(Collider collider, bool force)
    {
        int layer = collider.Object.Layer;
        int previous = collider.SeenLayer;
        if (layer == previous && !force)
            return;
        collider.SeenLayer = layer;
        // A move to a layer that meets all the old one met (a struck domino's) cannot end a pair.
        if (collider.PairCount == 0 || (!force && (layerMasks[previous] & ~layerMasks[layer]) == 0))
            return;

        scratchKeys.Clear();
        foreach (KeyValuePair<ulong, ContactPair> entry in contacts)
        {
            ContactPair pair = entry.Value;
            if ((pair.A == collider || pair.B == collider) && !Meet(pair.A, pair.B))
                scratchKeys.Add(entry.Key);
        }
        foreach (ulong key in scratchKeys)
        {
            ContactPair pair = contacts[key];
            RemoveArbiters(pair.A, pair.B);
            EndContactPair(key);
        }
        scratchKeys.Clear();

        foreach (KeyValuePair<ulong, TriggerPair> entry in triggers)
        {
            TriggerPair pair = entry.Value;
            if ((pair.A == collider || pair.B == collider) && !Meet(pair.A, pair.B))
            {
                scratchKeys.Add(entry.Key);
                events.Add(new PhysicsEvent(EventKind.TriggerExit, pair.A, pair.B));
            }
        }
        foreach (ulong key in scratchKeys)
            RemoveTriggerPair(key);
        scratchKeys.Clear();
    }

    bool Meet(Collider a, Collider b) => ((layerMasks[a.Object.Layer] >> b.Object.Layer) & 1) != 0;

    /// <summary>Removes the simulation's contacts between two colliders, which it would otherwise keep until they part.</summary>
    void RemoveArbiters(Collider a, Collider b)
    {
        JBody? holder = a.Holder;
        if (holder == null)
            return;
        doomedArbiters.Clear();
        foreach (Arbiter arbiter in holder.Contacts)
        {
            ref ContactData data = ref arbiter.Handle.Data;
            if (shapeOwners.TryGetValue(data.Key.Key1, out Collider? first) && shapeOwners.TryGetValue(data.Key.Key2, out Collider? second)
                && ((first == a && second == b) || (first == b && second == a)))
                doomedArbiters.Add(arbiter);
        }
        foreach (Arbiter arbiter in doomedArbiters)
            world.Remove(arbiter);
        doomedArbiters.Clear();
        // A body resting on what it no longer meets must wake to fall.
        Wake(a.Holder);
        Wake(b.Holder);
    }

    static void Wake(JBody? body)
    {
        if (body is { MotionType: not MotionType.Static })
            body.SetActivationState(true);
    }

    /// <summary>Notes a body's contacts before a change that may make the simulation drop some silently.</summary>
    void RememberContacts(JBody body)
    {
        rememberedArbiters.Clear();
        foreach (Arbiter arbiter in body.Contacts)
            rememberedArbiters.Add(arbiter.Handle.Data.Key);
    }

    /// <summary>Ends (with callbacks at the next step) the remembered contacts that the simulation dropped.</summary>
    void EndForgottenContacts()
    {
        foreach (ArbiterKey key in rememberedArbiters)
            if (!world.GetArbiter(key.Key1, key.Key2, out _))
                Apply(new ArbiterRecord(false, key.Key1, key.Key2, null, 0, Vector3.Zero, Vector3.Zero));
        rememberedArbiters.Clear();
    }

    /// <summary>Wakes the bodies in a trigger's pairs, so that they are tested against it again.</summary>
    void WakeTriggerPartners(Collider trigger)
    {
        if (trigger.PairCount == 0)
            return;
        foreach (KeyValuePair<ulong, TriggerPair> entry in triggers)
        {
            TriggerPair pair = entry.Value;
            Collider? other = pair.A == trigger ? pair.B : pair.B == trigger ? pair.A : null;
            Wake(other?.Holder);
        }
    }

    // ---- delivery ----

    void Dispatch()
    {
        try
        {
            // By index: a callback that switches a body to kinematic may add ends, delivered in this pass.
            for (int i = 0; i < events.Count; i++)
                if (events[i].Current)
                    Deliver(events[i]);
        }
        finally
        {
            events.Clear();
        }
    }

    void Deliver(in PhysicsEvent e)
    {
        var toA = new Collision(e.B, e.BodyB, e.Speed, e.Point, -e.Normal);
        var toB = new Collision(e.A, e.BodyA, e.Speed, e.Point, e.Normal);
        DeliverToSide(e.Kind, e.A, e.BodyA, toA, e.B);
        DeliverToSide(e.Kind, e.B, e.BodyB, toB, e.A);
    }

    void DeliverToSide(EventKind kind, Collider self, Rigidbody? body, in Collision collision, Collider other)
    {
        SceneObject own = self.Object;
        DeliverTo(own, kind, collision, other);
        if (body != null && body.Object != own)
            DeliverTo(body.Object, kind, collision, other);
    }

    void DeliverTo(SceneObject obj, EventKind kind, in Collision collision, Collider other)
    {
        IReadOnlyList<Component> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Component target = components[i];
            if (!target.IsActiveAndEnabled)
                continue;
            try
            {
                switch (kind)
                {
                    case EventKind.ContactBegin: target.OnContactBegin(collision); break;
                    case EventKind.ContactStay: target.OnContactStay(collision); break;
                    case EventKind.ContactEnd: target.OnContactEnd(collision); break;
                    case EventKind.TriggerEnter: target.OnTriggerEnter(other); break;
                    case EventKind.TriggerStay: target.OnTriggerStay(other); break;
                    case EventKind.TriggerExit: target.OnTriggerExit(other); break;
                }
            }
            catch (Exception ex)
            {
                Scene.ReportError(ex, $"{kind} of {target}");
            }
        }
    }
}
