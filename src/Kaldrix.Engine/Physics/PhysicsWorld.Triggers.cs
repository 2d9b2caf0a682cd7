using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kaldrix.Engine;

// Trigger volumes: after each step every collider that moves with a body is tested against what its box
// overlaps, and pairs that involve a trigger are reported as enter (first step), stay (later steps) and exit.
// A pair needs at least one body (kinematic counts); colliders of one body never trigger each other.
public sealed partial class PhysicsWorld
{
    private enum TriggerEvent { Enter, Stay, Exit }

    // Sized for a full grid of cars in a level's checkpoints and zones, so the sets do not grow mid-race
    // the first time several cars sit in triggers at once.
    private const int TriggerPairCapacity = 64;

    private HashSet<ColliderPair> _triggersNow = new(TriggerPairCapacity);
    private HashSet<ColliderPair> _triggersBefore = new(TriggerPairCapacity);
    private readonly List<ColliderPair> _triggerEnter = new(TriggerPairCapacity);
    private readonly List<ColliderPair> _triggerStay = new(TriggerPairCapacity);
    private readonly List<ColliderPair> _triggerExit = new(TriggerPairCapacity);
    private readonly List<ColliderPair> _endedPairs = new(TriggerPairCapacity);
    // What one trigger box can overlap among a level's static colliders, with room to spare.
    private readonly List<IDynamicTreeProxy> _triggerCandidates = new(256);
    private bool _dispatchingTriggers;

    private void UpdateTriggers()
    {
        (_triggersBefore, _triggersNow) = (_triggersNow, _triggersBefore);
        _triggersNow.Clear();
        for (int i = 0; i < _bodyColliders.Count; i++) FindTriggerPairs(_bodyColliders[i]);

        foreach (var pair in _triggersNow)
            (_triggersBefore.Contains(pair) ? _triggerStay : _triggerEnter).Add(pair);
        foreach (var pair in _triggersBefore)
            if (!_triggersNow.Contains(pair)) _triggerExit.Add(pair);
        if (_triggerEnter.Count + _triggerStay.Count + _triggerExit.Count == 0) return;

        _dispatchingTriggers = true;
        try
        {
            foreach (var pair in _triggerEnter)
                if (_triggersNow.Contains(pair)) SendTrigger(TriggerEvent.Enter, pair);
            foreach (var pair in _triggerStay)
                if (_triggersNow.Contains(pair)) SendTrigger(TriggerEvent.Stay, pair);
            foreach (var pair in _triggerExit) SendTrigger(TriggerEvent.Exit, pair);
        }
        finally
        {
            _dispatchingTriggers = false;
            _triggerEnter.Clear();
            _triggerStay.Clear();
            _triggerExit.Clear();
        }
        FlushEndedPairs();
    }

    private void FindTriggerPairs(Collider c)
    {
        var rb = c.Body!;
        foreach (var shape in c.Shapes)
        {
            var body = shape.RigidBody;
            shape.CalculateBoundingBox(body.Orientation, body.Position, out var box);
            _triggerCandidates.Clear();
            _world.DynamicTree.Query(_triggerCandidates, box);
            foreach (var proxy in _triggerCandidates)
            {
                if (proxy is not IColliderShape { Owner: var other } || other == c || other.Body == rb) continue;
                if (!c.IsTrigger && !other.IsTrigger) continue;
                // Two colliders on bodies are both scanned; take the pair from one side only.
                if (other.Body is not null && other.Id < c.Id) continue;
                if (!MayInteract(c, other)) continue;
                var pair = c.IsTrigger ? new ColliderPair(c, other) : new ColliderPair(other, c);
                if (_triggersNow.Contains(pair)) continue;
                var otherShape = (RigidBodyShape)proxy;
                var otherBody = otherShape.RigidBody;
                JQuaternion oa = body.Orientation, ob = otherBody.Orientation;
                JVector pa = body.Position, pb = otherBody.Position;
                if (NarrowPhase.Overlap(shape, otherShape, oa, ob, pa, pb)) _triggersNow.Add(pair);
            }
        }
    }

    /// <summary>Reports exits for every pair a collider leaving the simulation was in.</summary>
    private void EndTriggerPairs(Collider c)
    {
        if (_triggersNow.Count == 0) return;
        int start = _endedPairs.Count;
        foreach (var pair in _triggersNow)
            if (pair.Contains(c)) _endedPairs.Add(pair);
        for (int i = start; i < _endedPairs.Count; i++) _triggersNow.Remove(_endedPairs[i]);
        if (!_dispatchingTriggers) FlushEndedPairs();
    }

    private void FlushEndedPairs()
    {
        // Exit callbacks may end more pairs; they join the list and go out in the same pass.
        for (int i = 0; i < _endedPairs.Count; i++) SendTrigger(TriggerEvent.Exit, _endedPairs[i]);
        _endedPairs.Clear();
    }

    /// <summary>True while the trigger pair is overlapping (as of the last step).</summary>
    public bool AreOverlapping(Collider a, Collider b) => _triggersNow.Contains(new ColliderPair(a, b));

    /// <summary>Both sides hear about it: each collider's object and, if different, its body's object.</summary>
    private static void SendTrigger(TriggerEvent kind, ColliderPair pair)
    {
        SendTriggerSide(kind, pair.A, pair.B);
        SendTriggerSide(kind, pair.B, pair.A);
    }

    private static void SendTriggerSide(TriggerEvent kind, Collider self, Collider other)
    {
        SendTriggerTo(self.GameObject, kind, other);
        if (self.Body is { } rb && rb.GameObject != self.GameObject) SendTriggerTo(rb.GameObject, kind, other);
    }

    private static void SendTriggerTo(GameObject go, TriggerEvent kind, Collider other)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || (b.Callbacks & BehaviourCallbacks.Triggers) == 0 || !b.EnabledCalled || b.Destroyed) continue;
            long mark = Diagnostics.AllocationProbe.Mark();
            try
            {
                switch (kind)
                {
                    case TriggerEvent.Enter: b.OnTriggerEnter(other); break;
                    case TriggerEvent.Stay: b.OnTriggerStay(other); break;
                    default: b.OnTriggerExit(other); break;
                }
            }
            catch (Exception e)
            {
                Diagnostics.Log.Error($"{b.GetType().Name}.OnTrigger{kind} on '{go.Name}' failed: {e}");
            }
            Diagnostics.AllocationProbe.Charge("trigger callback", b.GetType(), mark);
        }
    }
}
