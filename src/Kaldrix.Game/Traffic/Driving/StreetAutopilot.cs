using System.Numerics;
using Kaldrix.CarPhysics;
using Kaldrix.Engine;
using Kaldrix.Game.Gameplay;
using Kaldrix.Game.Gameplay.FreeStyle;
using Kaldrix.Game.RaceAI;

namespace Kaldrix.Game.Traffic;

/// <summary>
/// Drives the player's car round the city on its own (a demo, a headless test run): along the traffic
/// lanes in the right-hand lane, stopping at red and amber lights and behind whatever is ahead, turning at
/// junctions. It takes on target runs: it drives to a job place, takes the job and drives to the target.
/// Between jobs it drives to a random far part of the city. A car stuck for long is put back on its way.
/// </summary>
public sealed class StreetAutopilot : Behaviour
{
    public const float CruiseSpeed = 45f;
    public const float TurnSpeed = 20f;
    public const float ReachDistance = 7f;

    /// <summary>A light ahead closer than this is obeyed; one closer than <see cref="LightCommitted"/> at speed is driven through on amber.</summary>
    public const float LightLookAhead = 35f;
    public const float LightCommitted = 6f;

    /// <summary>The stop line lies this far before a road's end node.</summary>
    public const float StopShort = 3f;

    public const float StuckSeconds = 4f, ReverseSeconds = 1.5f, PutBackSeconds = 14f;

    /// <summary>Below this speed (km/h) a stopping car is held by the handbrake, not the brake.</summary>
    public const float HoldBelow = 6f;

    /// <summary>Random source of the wandering goals; tests give it a seed.</summary>
    public Random random = new(1);

    /// <summary>The route being driven, its next point at <see cref="routeIndex"/>.</summary>
    public List<Transform> route = new();
    public int routeIndex;

    /// <summary>The place driven to at the route's end (a job place or a target), if any.</summary>
    public Transform? goal;

    public float stuckTimer;
    public float reverseTimer;

    private StreetRoute? _streets;
    private Transform? _cameFrom;
    private float _replanTimer;
    private readonly List<GameObject> _places = new();
    private Transform? _plannedFor;
    private TNode? _heldAt;

    /// <summary>The drive is written to the log as it goes (KALDRIX_AUTOPILOT_TRACE set): goals, lights waited at.</summary>
    private static readonly bool Trace = Environment.GetEnvironmentVariable("KALDRIX_AUTOPILOT_TRACE") is not null;
    private bool _chased;

    public StreetRoute? Streets => _streets;

    /// <summary>Sets this frame's inputs of <paramref name="car"/>.</summary>
    public void Drive(CarController car, float dt)
    {
        var scene = GameObject.Scene;
        if (_streets is null && scene is not null)
        {
            _streets = StreetRoute.ForScene(scene);
            _places.AddRange(GameObject.FindGameObjectsWithTag(FreeStyleRules.PlaceTag));
        }
        car.handbrakeInput = 0f;
        car.boostInput = 1f;
        if (_streets is null || _streets.Nodes.Count == 0)
        {
            car.gasInput = 0f;
            car.brakeInput = 1f;
            return;
        }

        TakeJobs(dt);
        bool chased = GameUI.manage is { PoliceActive: true };
        if (chased != _chased)
        {
            _chased = chased;
            if (chased) Chases++;
            // A chase begun or over: the drive is planned again (away from the police, or on as before).
            _replanTimer = 0f;
            Engine.Diagnostics.Log.Info(chased
                ? $"Autopilot: police give chase at {car.Transform.Position} ({car.speed:0} km/h, target run {GameUI.manage?.TargetPoint})."
                : "Autopilot: the police chase is over.");
        }
        _replanTimer -= dt;
        if (routeIndex >= route.Count || _replanTimer <= 0f || GoalMoved()) Plan(car);

        Vector3 here = car.Transform.Position;
        Advance(here);
        if (routeIndex >= route.Count) Plan(car);

        Vector3 aim = AimPoint(here);
        float wanted = WantedSpeed(car, here, aim);
        Steer(car, here, aim, wanted, dt);
    }

    /// <summary>A police car this close during a target run would give chase: the run is given up first.</summary>
    public const float PoliceWariness = 45f;

    /// <summary>Seconds after giving up a run before the next job is taken.</summary>
    public const float JobPause = 30f;

    private float _jobPause;
    private float _policeLook;
    private readonly Collider[] _near = new Collider[256];

    private void TakeJobs(float dt)
    {
        var ui = GameUI.manage;
        if (ui is null || ui.gameFinished) return;
        var police = ui.policeUI;
        _jobPause = MathF.Max(0f, _jobPause - dt);
        // At a job place with nothing else running: take the target run the panel offers.
        if (_jobPause == 0f && !ui.PoliceActive && !ui.TargetPoint && !ui.CatuchingTheif && police.PlacePanel is { ActiveSelf: true })
        {
            ui.GoTargetPoint(true);
            _replanTimer = 0f;
            Engine.Diagnostics.Log.Info($"Autopilot: took a target run at {Transform.Position}.");
        }
        // Police near while a target run is on would start a chase: a careful driver gives the run up.
        _policeLook -= dt;
        if (ui.TargetPoint && _policeLook <= 0f)
        {
            _policeLook = 0.5f;
            if (PoliceWithin(PoliceWariness))
            {
                ui.ExitDance();
                Engine.Diagnostics.Log.Info($"Autopilot: gave up the target run with police near at {Transform.Position}.");
                _jobPause = JobPause;
                _replanTimer = 0f;
            }
        }
    }

    private bool PoliceWithin(float radius)
    {
        int n = Physics.OverlapSphereNonAlloc(Transform.Position, radius, _near);
        bool found = false;
        for (int i = 0; i < n && !found; i++)
            found = _near[i].Transform.Root.GameObject.GetComponent<TrafficAIVehicle>() is { vehicleStatus: VehicleStatus.Police };
        Array.Clear(_near, 0, n);
        return found;
    }

    /// <summary>Where the car should be going: the target of a running job, else the nearest job place.</summary>
    private Transform? WantedGoal(Vector3 here)
    {
        var ui = GameUI.manage;
        if (ui is null) return null;
        if (ui.TargetPoint) return ui.policeUI.topArrowTarget;
        // Chased: no jobs, just drive on.
        if (ui.CatuchingTheif || ui.PoliceActive || ui.gameFinished) return null;
        // A place once chosen is driven to until it is reached.
        if (_plannedFor is { } kept && Usable(kept.GameObject) && (_places.Contains(kept.GameObject) || kept.GameObject == AIControl.manage?.DanceTarget))
            return kept;
        Transform? best = null;
        float bestD = float.MaxValue;
        if (_jobPause > 0f) return null;
        var dance = AIControl.manage?.DanceTarget;
        // The job places and the dance zone, the dance zone last.
        for (int i = 0; i <= _places.Count; i++)
        {
            var place = i < _places.Count ? _places[i] : dance;
            if (place is null || !Usable(place)) continue;
            float d = Vector3.Distance(place.Transform.Position, here);
            if (d < bestD)
            {
                bestD = d;
                best = place.Transform;
            }
        }
        return best;
    }

    /// <summary>Seconds a reached place is left alone, so the car drives on elsewhere.</summary>
    public const float PlaceRest = 90f;

    private readonly Dictionary<GameObject, float> _restingUntil = new();
    private bool _goalAppended;

    private bool Usable(GameObject place) =>
        !place.IsDestroyed && place.ActiveInHierarchy && (!_restingUntil.TryGetValue(place, out float until) || Time.Seconds >= until);

    private bool GoalMoved() => _plannedFor != WantedGoal(Transform.Position);

    private void Plan(CarController car)
    {
        _replanTimer = _chased ? EscapeReplanSeconds : 20f;
        var streets = _streets!;
        Vector3 here = car.Transform.Position;
        Vector3 forward = car.Transform.Forward;
        // The node ahead of the car to start from, and the way the car drives along its road.
        var start = streets.Nearest(here + forward * 8f)!;
        Transform? from = DirectionFrom(start, forward);
        goal = WantedGoal(here);
        if (goal != _plannedFor && Trace)
            Engine.Diagnostics.Log.Info($"Autopilot: heading for {goal?.GameObject.Name ?? "somewhere"} {goal?.Position} from {here}, {PutBacks} put-backs.");
        _plannedFor = goal;
        Transform? target = null;
        if (goal is not null) target = streets.Nearest(goal.Position)?.Transform;
        for (int attempt = 0; attempt < 8; attempt++)
        {
            if (target is null && _chased) target = EscapeTarget(streets, here);
            if (target is null)
            {
                // Wander: somewhere far enough for the drive to matter.
                var nodes = streets.Nodes;
                var pick = nodes[random.Next(nodes.Count)];
                if (Vector3.Distance(pick.Transform.Position, here) < 250f && attempt < 7) continue;
                target = pick.Transform;
            }
            if (StreetRoute.Find(start.Transform, from, target, route) && route.Count > 0)
            {
                _goalAppended = false;
                routeIndex = 0;
                _cameFrom = from;
                return;
            }
            target = null;
            goal = null;
        }
        route.Clear();
        route.Add(start.Transform);
        routeIndex = 0;
    }

    /// <summary>Escape targets drawn per plan; the one farthest from the police is driven to.</summary>
    public const int EscapeDraws = 12;

    /// <summary>Seconds between escape plans: the way away from the police changes as they follow.</summary>
    public const float EscapeReplanSeconds = 6f;

    /// <summary>
    /// Somewhere to flee to: of a few far road nodes, the one that lies farthest from the chasing police
    /// and on this side of them (not a drive back past them); none when no police car is known.
    /// </summary>
    private Transform? EscapeTarget(StreetRoute streets, Vector3 here)
    {
        var ui = GameUI.manage;
        if (ui?.traffic is not { PoliceCount: > 0 } traffic) return null;
        Vector3 police = Vector3.Zero;
        int count = traffic.PoliceCount;
        for (int i = 0; i < count; i++) police += traffic.PolicePosition(i);
        police /= count;
        Vector3 away = Flat(here - police);
        var nodes = streets.Nodes;
        Transform? best = null;
        float bestScore = float.MinValue;
        for (int draw = 0; draw < EscapeDraws; draw++)
        {
            var p = nodes[random.Next(nodes.Count)].Transform;
            Vector3 to = Flat(p.Position - here);
            if (to.Length() < 250f) continue;
            // Far from the police, and the way there leading away from them rather than back past them.
            float score = Flat(p.Position - police).Length() + (away.LengthSquared() > 1e-4f ? Vector3.Dot(Vector3.Normalize(to), Vector3.Normalize(away)) * 200f : 0f);
            if (score <= bestScore) continue;
            bestScore = score;
            best = p;
        }
        return best;
    }

    /// <summary>The neighbour behind a node for a car heading along <paramref name="forward"/>, so the route does not turn it round.</summary>
    private static Transform? DirectionFrom(TNode node, Vector3 forward)
    {
        Vector3 p = node.Transform.Position;
        if (node.mode != TNode.TwoWay) return node.previousNode;
        if (node.nextNode is { } next && Vector3.Dot(next.Position - p, forward) > 0f) return node.previousNode;
        return node.nextNode;
    }

    private void Advance(Vector3 here)
    {
        WaitingAtLight = false;
        while (routeIndex < route.Count)
        {
            var target = route[routeIndex].Position;
            var to = target - here;
            to.Y = 0f;
            bool reached = to.LengthSquared() < ReachDistance * ReachDistance;
            // Past it already: the next point lies behind the car's line to this one.
            if (!reached && routeIndex + 1 < route.Count)
            {
                var onward = route[routeIndex + 1].Position - target;
                onward.Y = 0f;
                reached = to.LengthSquared() < 400f && Vector3.Dot(onward, -to) > 0f && Vector3.Dot(onward, to) < 0f;
            }
            // A road end at a red or amber light is only passed once it shows green (or amber too late to stop).
            if (reached && HeldByLight(routeIndex, here))
            {
                WaitingAtLight = true;
                break;
            }
            if (!reached) break;
            if (_chased && RedAhead(routeIndex)) RedLightsRunFleeing++;
            _cameFrom = route[routeIndex];
            routeIndex++;
        }
        if (routeIndex >= route.Count && goal is not null && !_goalAppended)
        {
            // At the road node nearest the goal: on to the goal itself.
            route.Add(goal);
            _goalAppended = true;
        }
        else if (routeIndex >= route.Count && _goalAppended && goal is not null)
        {
            // Reached: whatever the place offered has happened; it rests a while.
            _restingUntil[goal.GameObject] = Time.Seconds + PlaceRest;
            _plannedFor = null;
            goal = null;
        }
    }

    /// <summary>The car is held at the stop line of a red or amber light.</summary>
    public bool WaitingAtLight { get; private set; }

    /// <summary>Police chases the car has had.</summary>
    public int Chases { get; private set; }

    /// <summary>Red lights driven through while police gave chase.</summary>
    public int RedLightsRunFleeing { get; private set; }

    /// <summary>Route point <paramref name="i"/> is a lit road end before a junction showing red.</summary>
    private bool RedAhead(int i) =>
        i + 1 < route.Count && route[i + 1].GameObject.GetComponent<WaysControl>() is not null
        && route[i].GameObject.GetComponent<TNode>() is { trafficNode: true, trafficMode: TrafficMode.Stop };

    /// <summary>Route point <paramref name="i"/> is a lit road end before a junction whose light says stop.</summary>
    private bool HeldByLight(int i, Vector3 here)
    {
        if (i + 1 >= route.Count || route[i + 1].GameObject.GetComponent<WaysControl>() is null) return false;
        if (route[i].GameObject.GetComponent<TNode>() is not { trafficNode: true } node || node.trafficMode == TrafficMode.Go) return false;
        // Chased: waiting at the light is waiting to be arrested.
        if (_chased) return false;
        var car = GetComponent<CarController>();
        bool committed = node.trafficMode == TrafficMode.Wait && car is not null && car.speed > 25f
            && Flat(node.Transform.Position - here).Length() - StopShort < LightCommitted;
        if (!committed && node != _heldAt && Trace)
            Engine.Diagnostics.Log.Info($"Autopilot: waiting at the {node.trafficMode} light of {node.parentPath} ({node.mode}) at {node.Transform.Position}.");
        if (!committed) _heldAt = node;
        return !committed;
    }

    private Vector3 AimPoint(Vector3 here)
    {
        if (routeIndex >= route.Count) return here;
        var target = route[routeIndex];
        Vector3 p = target.Position;
        if (target.GameObject.GetComponent<TNode>() is not { mode: TNode.TwoWay } node) return p;
        // The right-hand lane of a two-way road, a few metres right of its centre line.
        Vector3 along = p - (_cameFrom?.Position ?? here);
        along.Y = 0f;
        if (along.LengthSquared() < 1e-4f) return p;
        along = Vector3.Normalize(along);
        var right = new Vector3(along.Z, 0f, -along.X);
        float lane = Math.Clamp(node.widthDistance * 0.5f, 1.5f, 4f);
        return p + right * lane;
    }

    /// <summary>A turn closer than this (metres along the route) is taken at <see cref="TurnSpeed"/>.</summary>
    public const float TurnSlowFrom = 30f;

    /// <summary>How far along the route turns are looked for, and the braking (m/s²) planned for one.</summary>
    public const float TurnLookAhead = 120f, TurnBraking = 4f;

    /// <summary>
    /// Cruising speed while police give chase. A chasing police car is held to a little more than the speed
    /// of the car it chases and hangs back once within 15 m, so on a straight it sits just inside arrest
    /// range: the car gets away at the junctions, and the faster it reaches the next one the less of the bar fills.
    /// </summary>
    public const float ChasedSpeed = 90f;

    private float WantedSpeed(CarController car, Vector3 here, Vector3 aim)
    {
        float wanted = GameUI.manage is { PoliceActive: true } ? ChasedSpeed : CruiseSpeed;
        if (routeIndex >= route.Count) return 0f;
        var target = route[routeIndex];
        float distance = Flat(aim - here).Length();

        // Turns ahead: within TurnSlowFrom of one the car is at turning speed; farther off a fast car
        // brakes in time to be (taken wide at speed it runs onto the kerb and into the light posts).
        float along = distance;
        for (int j = routeIndex; j + 1 < route.Count && along < TurnLookAhead; j++)
        {
            var inDir = Flat(route[j].Position - (j == routeIndex ? here : route[j - 1].Position));
            var outDir = Flat(route[j + 1].Position - route[j].Position);
            if (inDir.LengthSquared() > 1e-4f && outDir.LengthSquared() > 1e-4f
                && Vector3.Dot(Vector3.Normalize(inDir), Vector3.Normalize(outDir)) < 0.8f)
            {
                float room = MathF.Max(0f, along - TurnSlowFrom);
                float turn = TurnSpeed / 3.6f;
                wanted = MathF.Min(wanted, MathF.Sqrt(turn * turn + 2f * TurnBraking * room) * 3.6f);
                break;
            }
            along += outDir.Length();
        }
        if (_goalAppended && routeIndex == route.Count - 1) wanted = MathF.Min(wanted, TurnSpeed);

        // The light at the end of this road: a red or amber one is stopped at, unless the car is already on
        // the line or police give chase.
        for (int i = routeIndex; !_chased && i < route.Count - 1 && i <= routeIndex + 2; i++)
        {
            var node = route[i].GameObject.GetComponent<TNode>();
            if (node is null || !node.trafficNode || node.trafficMode == TrafficMode.Go) continue;
            if (route[i + 1].GameObject.GetComponent<WaysControl>() is null) continue;
            float toLine = Flat(node.Transform.Position - here).Length() - StopShort;
            if (toLine > LightLookAhead) break;
            bool committed = node.trafficMode == TrafficMode.Wait && toLine < LightCommitted && car.speed > 25f;
            if (!committed && i == routeIndex || !committed && toLine > -2f) wanted = MathF.Min(wanted, MathF.Max(0f, (toLine - 1f) * 2.5f));
            break;
        }

        // Whatever stands in the lane ahead.
        float look = 6f + MathF.Max(car.speed, 10f) / 3.6f * 1.4f;
        Vector3 forward = car.Transform.Forward;
        Vector3 right = car.Transform.Right;
        // Three rays across the car's width: a car ahead half in the lane is seen too.
        _dodge = 0f;
        float dodgeLeft = 0f, dodgeRight = 0f;
        for (int side = -1; side <= 1; side++)
        {
            Vector3 origin = here + Vector3.UnitY * 0.8f + forward * 2.6f + right * (side * 0.85f);
            if (!Physics.Raycast(origin, forward, out var hit, look, Physics.DefaultRaycastLayers, QueryTriggers.Ignore)
                || hit.Transform?.Root == Transform.Root || !Blocks(hit))
                continue;
            float limit = MathF.Max(0f, (hit.Distance - 4f) * 2.5f);
            // Fleeing, a car in the way (often the police car that cut the corner) is driven round, not waited behind.
            if (_chased && hit.Transform?.Root.GameObject.GetComponent<TrafficAIVehicle>() is not null)
            {
                limit = MathF.Max(limit, DodgeSpeed);
                if (side < 0) dodgeRight += 1f;
                else dodgeLeft += 1f;
            }
            wanted = MathF.Min(wanted, limit);
        }
        // Round it on the left, towards the middle of the road; to the right (the kerb side) only when it
        // stands off to the left of the car's path.
        if (dodgeLeft + dodgeRight > 0f) _dodge = dodgeLeft == 0f ? 1f : -1f;
        return wanted;
    }

    /// <summary>Speed (km/h) a fleeing car keeps while it drives round a car in its way, and the steering angle (degrees) it adds.</summary>
    public const float DodgeSpeed = 15f, DodgeAngle = 20f;

    /// <summary>Seconds a fleeing car may stand blocked before it backs off.</summary>
    public const float ChasedStuckSeconds = 1.5f;

    private float _dodge;

    /// <summary>A car, a pedestrian or anything else standing up in the way (not the ground it slopes onto).</summary>
    private static bool Blocks(RaycastHit hit) => hit.Normal.Y < 0.7f;

    private void Steer(CarController car, Vector3 here, Vector3 aim, float wanted, float dt)
    {
        var local = Transform.InverseTransformPoint(aim);
        float angle = MathF.Atan2(local.X, local.Z) * Mathf.Rad2Deg;
        float speed = car.speed;

        // Fleeing there are no lights to wait at: standing still is being stuck, whatever stands in the way.
        bool blocked = (wanted > 5f || _chased) && speed < 3f;
        float stuckAfter = _chased ? ChasedStuckSeconds : StuckSeconds;
        stuckTimer = blocked ? stuckTimer + dt : MathF.Max(0f, stuckTimer - dt);
        if (stuckTimer > PutBackSeconds)
        {
            PutBack(car);
            return;
        }
        if (reverseTimer > 0f || (stuckTimer > stuckAfter && stuckTimer < stuckAfter + dt * 1.5f))
        {
            if (reverseTimer <= 0f) reverseTimer = ReverseSeconds;
            reverseTimer -= dt;
            car.gasInput = 0f;
            car.brakeInput = 1f;
            car.steerInput = -Math.Clamp(angle / 30f, -1f, 1f);
            return;
        }

        if (_dodge != 0f) angle += _dodge * DodgeAngle;
        car.steerInput = Math.Clamp(angle / 30f, -1f, 1f);
        // A sharp bend wants a slow car.
        if (MathF.Abs(angle) > 35f) wanted = MathF.Min(wanted, TurnSpeed);
        if (speed < wanted - 2f)
        {
            car.gasInput = Math.Clamp((wanted - speed) / 15f, 0.25f, 0.8f);
            car.brakeInput = 0f;
        }
        else if (speed > wanted + 3f || wanted < 0.5f)
        {
            car.gasInput = 0f;
            // The brake held near a standstill selects reverse: the last few km/h are taken off, and the
            // car held, by the handbrake.
            bool creeping = speed < HoldBelow;
            car.brakeInput = creeping ? 0f : Math.Clamp((speed - wanted) / 15f, 0.3f, 1f);
            if (creeping) car.handbrakeInput = 1f;
        }
        else
        {
            car.gasInput = 0.2f;
            car.brakeInput = 0f;
        }
    }

    /// <summary>Stuck for long (wedged, on its roof): the car is set down at its next route point, facing on.</summary>
    private void PutBack(CarController car)
    {
        stuckTimer = 0f;
        reverseTimer = 0f;
        if (routeIndex >= route.Count) return;
        var at = route[routeIndex].Position;
        Vector3 onward = routeIndex + 1 < route.Count ? route[routeIndex + 1].Position - at : car.Transform.Forward;
        onward = Flat(onward);
        var rotation = onward.LengthSquared() > 1e-4f ? Quat.LookRotation(Vector3.Normalize(onward)) : car.Transform.Rotation;
        var position = at + Vector3.UnitY * 0.6f;
        if (GetComponent<Rigidbody>() is { } body) body.Teleport(position, rotation);
        else Transform.SetPositionAndRotation(position, rotation);
        car.ResetMotion();
        PutBacks++;
    }

    /// <summary>Times the car was put back on its way.</summary>
    public int PutBacks { get; private set; }

    private static Vector3 Flat(Vector3 v) => v with { Y = 0f };
}
