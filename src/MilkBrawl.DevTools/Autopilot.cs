using System.Numerics;
using MilkBrawl.Battle;
using MilkBrawl.Enemies;
using MilkBrawl.Player;
using MilkBrawl.Profile;
using MilkBrawl.Scenes;

namespace MilkBrawl.DevTools;

/// <summary>
/// Plays a battle the way a fair player would, through the same keys, buttons and mouse axes: turns the camera onto
/// the nearest enemy it can see, keeps a throwing distance and circles it, throws milk, switches to bananas for a
/// crowd, heals when low and walks over items when short of something, finding its way round the scenery. It reads
/// the scene directly (a tool may). The skilled kind draws no random numbers; the novice (<see cref="Novice"/>)
/// draws its aim errors from a source of its own seeded by the run's seed, so a seeded battle under either
/// repeats exactly and the game's own draws are the same as under the skilled one. Outside the battle scene it does nothing.
/// </summary>
public sealed class Autopilot : IInputSource
{
    /// <summary>A skilled player (the default), or a new one.</summary>
    public static Autopilot Of(AutopilotKind kind) => kind == AutopilotKind.Novice ? Novice() : new Autopilot();

    /// <summary>
    /// Plays as someone new to the game: reacts to what shows up after ~0.4 s and aims at where it saw it then, misses
    /// by several degrees (more the farther), turns the view slowly, heals late, picks up only what lies close, uses
    /// bananas only when the milk is out and hardly dodges.
    /// </summary>
    public static Autopilot Novice() => new()
    {
        Kind = AutopilotKind.Novice,
        ReactionDelay = 0.4f,
        AimErrorDegrees = 3f,
        AimErrorPerMetre = 0.35f,
        TurnRate = 160f,
        AimTolerance = 6f,
        ThrowReach = 18f,
        PreferredMin = 8f,
        PreferredMax = 13f,
        StrafeShare = 0.35f,
        CrowdShare = 0.3f,
        ItemDetour = 7f,
        FetchFar = false,
        UsesCrowdBananas = false,
        HealEarly = 0.4f,
        HealDrip = 0.5f,
    };

    public AutopilotKind Kind { get; private init; } = AutopilotKind.Skilled;

    // Distances in world units, angles in degrees, times in seconds of game time.
    public float PreferredMin = 11.5f;
    public float PreferredMax = 15f;
    public float ThrowReach = 20f;
    public float AimTolerance = 7f;
    public float TurnRate = 300f;
    public float CrowdRadius = 5f;
    public int CrowdSize = 3;
    public float ItemDetour = 16f;
    public float StrafePeriod = 1.6f;
    /// <summary>Hit-point shares below which the first (late, large) and the second (dripping) heal item go in.</summary>
    public float HealEarly = 0.8f;
    public float HealDrip = 0.9f;
    /// <summary>Seconds from an enemy showing up to the first reaction to it; where it stands is seen that late too.</summary>
    public float ReactionDelay;
    /// <summary>Largest aim error, degrees: this much at point-blank and this much more per metre of distance.</summary>
    public float AimErrorDegrees;
    public float AimErrorPerMetre;
    /// <summary>How much of a sidestep it makes while in throwing distance, and how much it minds the crowd.</summary>
    public float StrafeShare = 1f;
    public float CrowdShare = 1f;
    /// <summary>Walks far for ammunition when running short (a new player does not know where it lies).</summary>
    public bool FetchFar = true;
    /// <summary>Switches to bananas for a crowd (else only when out of milk).</summary>
    public bool UsesCrowdBananas = true;

    // Figures of a run.
    /// <summary>Milk and bananas that left the hand (what the weapon spent).</summary>
    public int Throws { get; private set; }
    public int BananaThrows { get; private set; }
    /// <summary>Presses of the throw button, including those the weapon refused (fire rate, no ammunition).</summary>
    public int FirePresses { get; private set; }
    public int Heals { get; private set; }
    /// <summary>Item counts that went up: pick-ups.</summary>
    public int ItemsTaken { get; private set; }

    private const float RepathEvery = 0.3f;
    private const float CornerReached = 0.7f;
    private const float SightEvery = 0.1f;

    private Scene? _scene;
    private SceneObject? _player;
    private CameraController? _camera;
    private PlayerAttack? _attack;
    private PlayerController? _vitals;
    private SceneObject? _enemies;
    private SceneObject? _items;
    private Navigation? _nav;
    private PhysicsWorld? _physics;
    private long _lastFrame = -1;

    // What was pressed last frame: a press must be let go for a frame before it counts again.
    private Edges _last, _now;
    private readonly int[] _lastItems = new int[PrefsDatabase.MAX_ITEM];
    private bool _countsKnown;

    private readonly List<Vector3> _path = new();
    private Vector3 _pathGoal;
    private float _pathAt = float.NegativeInfinity;
    private SceneObject? _target;
    private ObjectHandle _targetLife;
    private float _targetAt = float.NegativeInfinity;

    // The novice: its own draws, the current target as it was seen, and the error of the aim under way.
    private GameRandom? _rng;
    private readonly Queue<(float At, Vector3 Position)> _seen = new();
    private float _reactUntil;
    private float _yawError, _pitchError;

    private Vector3 _lastPos;
    private float _progressCheckAt;
    private int _strafeFlip;
    private float _sidestepUntil;
    private Vector3 _sidestep;
    private int _stuckChecks;
    // The item in the life it was skipped in: a later pick-up made from the same recycled object is another.
    private ObjectHandle _skipItem;
    private float _skipUntil;

    private struct Edges
    {
        public bool Fire, Tab, Heal1, Heal2;
    }

    public void Poll(InputFrame frame, Runtime runtime)
    {
        var scene = runtime.Scene;
        if (scene == null || scene.Name != GameScene.Name) { Forget(); return; }
        if (scene != _scene) Attach(scene, runtime.Seed);
        long frameNo = runtime.Time.FrameCount;
        if (frameNo == _lastFrame) return;
        _lastFrame = frameNo;

        var gm = GameManager.instance;
        if (gm == null || gm.Scene != scene || gm.game_over) return;
        if (_player == null || !_player.ActiveInHierarchy) FindPlayer(scene);
        if (_player == null) return;
        // The character's camera comes on when the loading screen lifts; a player waits for that too.
        if (_camera == null || !_camera.IsLive) _camera = _player.GetInChildren<CameraController>();
        if (_camera == null || (gm.loading_ui_folder is { } loading && loading.ActiveInHierarchy)) return;

        float now = runtime.Time.Now;
        var me = _player.Transform.Position;
        var profile = PrefsDatabase.instance;
        Count(profile);

        _last = _now;
        _now = default;

        HealIfLow(frame, gm, profile);

        var target = Target(now, me, out float targetDist);
        var aimAt = target != null ? Perceived(now, target) : default;
        // Not yet noticed: a person carries on with what it was doing.
        if (target != null && now < _reactUntil) target = null;
        var item = WantedItem(now, me, gm, profile, targetDist);

        Vector3 move;     // where to walk, world direction (zero: stand)
        Vector3 look;     // what to face
        if (item != null)
        {
            move = Steer(now, me, item.Transform.Position);
            look = me + move;
        }
        else if (target != null)
        {
            var at = aimAt;
            look = at;
            move = Engage(now, me, at, targetDist);
            // Badly hurt: give ground while the heal works, still facing the nearest.
            float share = gm.player_hp_max > 0 ? (float)gm.player_hp / gm.player_hp_max : 1f;
            if (share < 0.35f && Crowding(me) is var away && away != Vector3.Zero)
                move = MathX.NormalizedOrZero(away * 2f + Walls(me) * 1.5f + move * 0.5f);
        }
        else
        {
            // Nothing to fight: walk a slow loop round the middle of the arena.
            float a = now * 0.25f;
            var round = new Vector3(MathF.Sin(a) * 18f, 0, MathF.Cos(a) * 18f);
            move = Steer(now, me, round);
            look = me + move;
        }

        float yawError = TurnTowards(frame, gm, me, look, target != null && item == null ? _yawError : 0f);
        move = Unstick(now, me, move, item);
        Hold(frame, move);

        bool usingBanana = _attack != null && !_attack.Default_Bullet;
        if (target != null && item == null)
        {
            bool wantBanana = profile.item[PlayerAttack.BANANA_ITEM] > 0
                && (profile.item[PlayerAttack.MILK_ITEM] == 0
                    || (UsesCrowdBananas && CrowdAround(target.Transform.Position) >= CrowdSize && targetDist > CrowdRadius + 1f));
            Pitch(frame, gm, me, aimAt, usingBanana, _pitchError);
            if (wantBanana != usingBanana) Press(frame, ref _now.Tab, _last.Tab, Key.Tab);
            else if (MathF.Abs(yawError) < AimTolerance && targetDist < ThrowReach && !_last.Fire)
            {
                frame.Buttons.Add(Engine.Controls.Input.Fire1);
                _now.Fire = true;
                FirePresses++;
                DrawAimError(targetDist);
            }
        }
        else if (usingBanana) Press(frame, ref _now.Tab, _last.Tab, Key.Tab); // back to milk between fights
    }

    private static void Press(InputFrame frame, ref bool now, bool last, Key key)
    {
        if (last) return;
        frame.Held.Add(key);
        now = true;
    }

    private void Forget()
    {
        _scene = null;
        _player = null;
        _camera = null;
        _attack = null;
        _vitals = null;
        _enemies = null;
        _items = null;
        _nav = null;
        _physics = null;
        _target = null;
    }

    private void Attach(Scene scene, int seed)
    {
        Forget();
        _scene = scene;
        _rng = AimErrorDegrees > 0f || AimErrorPerMetre > 0f ? new GameRandom(seed ^ 0x6E6F7669) : null;
        _seen.Clear();
        _reactUntil = 0f;
        _yawError = _pitchError = 0f;
        foreach (var r in scene.Roots)
        {
            if (r.Name == EnemyContent.DropAIName) _enemies = r;
            else if (r.Name == EnemyContent.DropItemName) _items = r;
        }
        _nav = scene.FindSystem<Navigation>();
        _physics = scene.FindSystem<PhysicsWorld>();
        _progressCheckAt = 0f;
        _sidestepUntil = 0f;
        _skipItem = default;
        _pathAt = _targetAt = float.NegativeInfinity;
        _countsKnown = false;
    }

    private void FindPlayer(Scene scene)
    {
        _player = scene.FindByTag(BattleTags.Player);
        if (_player == null) return;
        _camera = _player.GetInChildren<CameraController>();
        _attack = _player.Get<PlayerAttack>();
        _vitals = _player.Get<PlayerController>();
        _lastPos = _player.Transform.Position;
    }

    private void Count(PrefsDatabase profile)
    {
        var items = profile.item;
        if (_countsKnown)
        {
            int milk = PlayerAttack.MILK_ITEM, banana = PlayerAttack.BANANA_ITEM;
            if (items[milk] < _lastItems[milk]) Throws += _lastItems[milk] - items[milk];
            if (items[banana] < _lastItems[banana])
            {
                Throws += _lastItems[banana] - items[banana];
                BananaThrows += _lastItems[banana] - items[banana];
            }
            for (int i = 0; i < items.Length && i < _lastItems.Length; i++)
                if (items[i] > _lastItems[i]) ItemsTaken++;
        }
        Array.Copy(items, _lastItems, Math.Min(items.Length, _lastItems.Length));
        _countsKnown = true;
    }

    // ---- choosing -----------------------------------------------------------------------------------

    private static bool Alive(SceneObject e) => e.ActiveInHierarchy && e.Get<AI_System>() is { IsDead: false };

    /// <summary>The nearest enemy in sight (none when none is), re-chosen a few times a second.</summary>
    private SceneObject? Target(float now, Vector3 me, out float distance)
    {
        if (_target != null && (_targetLife.IsRemoved || !Alive(_target))) _target = null;
        if (_target == null || now >= _targetAt + SightEvery)
        {
            _targetAt = now;
            var was = _target;
            _target = ChooseTarget(me);
            _targetLife = new ObjectHandle(_target);
            if (_target != was && _target != null && ReactionDelay > 0f)
            {
                _seen.Clear();
                _reactUntil = now + ReactionDelay;
                DrawAimError(Flat(_target.Transform.Position - me).Length());
            }
        }
        distance = _target == null ? float.PositiveInfinity : Flat(_target.Transform.Position - me).Length();
        return _target;
    }

    /// <summary>Where the target stood a reaction time ago (now, for the skilled kind).</summary>
    private Vector3 Perceived(float now, SceneObject target)
    {
        var p = target.Transform.Position;
        if (ReactionDelay <= 0f) return p;
        _seen.Enqueue((now, p));
        while (_seen.Count > 1 && _seen.ElementAt(1).At <= now - ReactionDelay) _seen.Dequeue();
        return _seen.Peek().Position;
    }

    /// <summary>A new aim error for the next throw: uniform within the largest error at that distance.</summary>
    private void DrawAimError(float distance)
    {
        if (_rng == null) return;
        float most = AimErrorDegrees + AimErrorPerMetre * distance;
        _yawError = _rng.Range(-most, most);
        _pitchError = _rng.Range(-most, most) * 0.5f;
    }

    private SceneObject? ChooseTarget(Vector3 me)
    {
        if (_enemies == null) return null;
        SceneObject? visible = null;
        float visibleD = float.PositiveInfinity;
        var list = _enemies.Children;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (!Alive(e)) continue;
            var p = e.Transform.Position;
            // Enemies up on a platform count as farther: they are harder to reach.
            float d = Flat(p - me).Length() + MathF.Max(0f, p.Y - me.Y - 1f) * 4f;
            if (d < visibleD && d < ThrowReach + 8f && InSight(me, p)) { visibleD = d; visible = e; }
        }
        // What a player cannot see is not chosen: behind scenery or far off, it waits until it shows.
        return visible;
    }

    /// <summary>No scenery between the character's chest and the enemy's.</summary>
    private bool InSight(Vector3 me, Vector3 at)
    {
        if (_physics == null) return true;
        var from = me + new Vector3(0, 1.2f, 0);
        var to = at + new Vector3(0, 1f, 0) - from;
        float len = to.Length();
        if (len < 1e-3f) return true;
        int mask = Layers.AllButIgnoreRays & ~(1 << EnemyContent.ProjectileLayer);
        return !_physics.CastRay(from, to / len, out var hit, len, mask) || hit.Object.Tag != BattleTags.Ground;
    }

    private int CrowdAround(Vector3 centre)
    {
        if (_enemies == null) return 0;
        int n = 0;
        var list = _enemies.Children;
        for (int i = 0; i < list.Count; i++)
            if (Alive(list[i]) && Vector3.Distance(list[i].Transform.Position, centre) <= CrowdRadius) n++;
        return n;
    }

    /// <summary>An item worth the detour: heals when low, ammunition when short, anything close when no enemy presses.</summary>
    private SceneObject? WantedItem(float now, Vector3 me, GameManager gm, PrefsDatabase profile, float enemyDist)
    {
        if (_items == null) return null;
        int milk0 = profile.item[PlayerAttack.MILK_ITEM], bananas0 = profile.item[PlayerAttack.BANANA_ITEM];
        // With nothing to throw, a newcomer follows the HUD's marker to the item it points at.
        if (!FetchFar && milk0 == 0 && bananas0 == 0 && gm.game_ui_folder?.Get<AmmoWarning>()?.Pointed is { } pointed
            && !(_skipItem.Is(pointed) && now < _skipUntil))
            return pointed;
        float hpShare = gm.player_hp_max > 0 ? (float)gm.player_hp / gm.player_hp_max : 1f;
        int milk = profile.item[PlayerAttack.MILK_ITEM], bananas = profile.item[PlayerAttack.BANANA_ITEM];
        bool needHeal = hpShare < 0.7f && profile.item[0] + profile.item[1] < 2;
        bool needMilk = milk < 12;
        bool needBanana = bananas < 2;
        // With nothing left to throw, ammunition anywhere is worth the walk.
        bool dry = milk == 0 && bananas == 0;
        bool calm = enemyDist > PreferredMax + 4f;
        float reach = !FetchFar ? (dry ? ItemDetour * 1.5f : ItemDetour)
            : dry ? float.PositiveInfinity : needHeal || milk < 5 ? ItemDetour * 2f : ItemDetour;
        SceneObject? best = null;
        float bestD = float.PositiveInfinity;
        var list = _items.Children;
        for (int i = 0; i < list.Count; i++)
        {
            var it = list[i];
            if (!it.ActiveInHierarchy || (_skipItem.Is(it) && now < _skipUntil)) continue;
            int kind = Array.IndexOf(ItemTags.All, it.Tag);
            bool heal = kind is 0 or 1;
            bool wanted = kind switch
            {
                0 or 1 => !dry && (needHeal || calm),
                2 => needMilk || calm,
                3 => needBanana || calm,
                _ => false,
            };
            if (!wanted) continue;
            var to = it.Transform.Position - me;
            // Items up on a platform are worth it only when out of ammunition.
            if (MathF.Abs(to.Y) > 1.5f && (!dry || !FetchFar)) continue;
            float d = Flat(to).Length();
            if (d > reach || (heal && !needHeal && d > ItemDetour)) continue;
            if (d < bestD)
            {
                bestD = d;
                best = it;
            }
        }
        return best;
    }

    private void HealIfLow(InputFrame frame, GameManager gm, PrefsDatabase profile)
    {
        if (gm.player_hp_max <= 0 || _vitals == null) return;
        float share = (float)gm.player_hp / gm.player_hp_max;
        // The first item heals only when its 5 s run out, so it goes in early; the second drips in over 10 s.
        if (share < HealEarly && profile.item[0] > 0 && !_vitals.is_cooltime01 && !_last.Heal1)
        {
            frame.Buttons.Add(Engine.Controls.Input.Fire2);
            _now.Heal1 = true;
            Heals++;
        }
        else if (share < HealDrip && profile.item[1] > 0 && !_vitals.is_cooltime02 && !_last.Heal2)
        {
            frame.Buttons.Add(Engine.Controls.Input.Fire3);
            _now.Heal2 = true;
            Heals++;
        }
    }

    // ---- moving -------------------------------------------------------------------------------------

    /// <summary>The world direction toward the next corner of a walkable path to the goal (re-planned now and then).</summary>
    private Vector3 Steer(float now, Vector3 me, Vector3 goal)
    {
        if (_nav == null) return MathX.NormalizedOrZero(Flat(goal - me));
        if (now >= _pathAt + RepathEvery || Flat(goal - _pathGoal).Length() > 1.5f)
        {
            _nav.FindPath(me, goal, _path);
            _pathGoal = goal;
            _pathAt = now;
        }
        while (_path.Count > 1 && Flat(_path[0] - me).Length() < CornerReached) _path.RemoveAt(0);
        var next = _path.Count > 0 ? _path[0] : goal;
        return MathX.NormalizedOrZero(Flat(next - me));
    }

    /// <summary>
    /// Closes in along the path when far, backs off when near and circles in between, while keeping clear of the
    /// other enemies close by and of the walls.
    /// </summary>
    private Vector3 Engage(float now, Vector3 me, Vector3 at, float d)
    {
        var toward = MathX.NormalizedOrZero(Flat(at - me));
        var side = new Vector3(toward.Z, 0, -toward.X);
        int phase = (int)(now / StrafePeriod) + _strafeFlip;
        if ((phase & 1) == 1) side = -side;
        side *= StrafeShare;
        Vector3 move;
        if (d > PreferredMax) move = Steer(now, me, at) + side * 0.3f;
        else if (d < PreferredMin) move = -toward + side * 0.5f;
        else move = side;
        move += Crowding(me) * (1.2f * CrowdShare) + Walls(me) * 1.5f;
        return MathX.NormalizedOrZero(move);
    }

    /// <summary>Away from the enemies in sight within their throwing distance, the nearer the stronger.</summary>
    private Vector3 Crowding(Vector3 me)
    {
        if (_enemies == null) return Vector3.Zero;
        const float near = 13f;
        var push = Vector3.Zero;
        var list = _enemies.Children;
        for (int i = 0; i < list.Count; i++)
        {
            if (!Alive(list[i])) continue;
            var away = Flat(me - list[i].Transform.Position);
            float dist = away.Length();
            if (dist >= near || dist < 1e-3f) continue;
            push += away / dist * ((near - dist) / near);
        }
        return push;
    }

    private static Vector3 Walls(Vector3 me)
    {
        const float edge = GameScene.ArenaHalf - 9f;
        float x = MathF.Abs(me.X) > edge ? -MathF.Sign(me.X) * (MathF.Abs(me.X) - edge) / 5f : 0f;
        float z = MathF.Abs(me.Z) > edge ? -MathF.Sign(me.Z) * (MathF.Abs(me.Z) - edge) / 5f : 0f;
        return new Vector3(x, 0, z);
    }

    /// <summary>
    /// When the character makes no headway for a while (an enemy or a corner in the way), it steps aside for a
    /// moment, to alternating sides; an item it cannot get to is left alone for a while.
    /// </summary>
    private Vector3 Unstick(float now, Vector3 me, Vector3 move, SceneObject? item)
    {
        if (now < _sidestepUntil) return _sidestep;
        if (now < _progressCheckAt) return move;
        _progressCheckAt = now + 0.75f;
        bool stuck = move != Vector3.Zero && Flat(me - _lastPos).Length() < 0.3f;
        _lastPos = me;
        if (!stuck)
        {
            _stuckChecks = 0;
            return move;
        }
        _strafeFlip++;
        _sidestep = (_strafeFlip & 1) == 0 ? new Vector3(move.Z, 0, -move.X) : new Vector3(-move.Z, 0, move.X);
        _sidestepUntil = now + 0.6f;
        _pathAt = float.NegativeInfinity;
        if (item != null && ++_stuckChecks >= 3)
        {
            _skipItem = item.Handle;
            _skipUntil = now + 12f;
            _stuckChecks = 0;
        }
        return _sidestep;
    }

    /// <summary>Turns the orbit toward a point with the mouse axis; returns the yaw still to go.</summary>
    private float TurnTowards(InputFrame frame, GameManager gm, Vector3 me, Vector3 at, float offset)
    {
        var to = Flat(at - me);
        if (to.LengthSquared() < 1e-4f) return 0f;
        float wanted = MathF.Atan2(to.X, to.Z) * MathX.Rad2Deg + offset;
        float error = MathX.DeltaAngle(_camera!.x, wanted);
        float perUnit = _camera.xSpeed * Math.Max(1, gm.touch_sensitivity) * 0.007f;
        float step = Math.Clamp(error, -TurnRate / 60f, TurnRate / 60f);
        if (perUnit > 0f) frame.Axes[Engine.Controls.Input.MouseX] = step / perUnit;
        return error - step;
    }

    /// <summary>The movement keys for a world direction, seen from where the character faces (the camera's yaw).</summary>
    private void Hold(InputFrame frame, Vector3 move)
    {
        float yaw = _camera!.x * MathX.Deg2Rad;
        var forward = new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw));
        var right = new Vector3(forward.Z, 0, -forward.X);
        float x = Vector3.Dot(move, right), z = Vector3.Dot(move, forward);
        const float dead = 0.38f;
        if (x > dead) frame.Held.Add(Key.D);
        else if (x < -dead) frame.Held.Add(Key.A);
        if (z > dead) frame.Held.Add(Key.W);
        else if (z < -dead) frame.Held.Add(Key.S);
    }

    // ---- aiming -------------------------------------------------------------------------------------

    /// <summary>Sets the pitch whose throw lands nearest the target, found by trying the pitches in whole degrees.</summary>
    private void Pitch(InputFrame frame, GameManager gm, Vector3 me, Vector3 at, bool banana, float offset)
    {
        if (_attack == null) return;
        float d = Flat(at - me).Length();
        float rise = at.Y + 0.9f - _attack.shotspawn.Position.Y;
        float mass = (banana ? _attack.SkillBullet : _attack.Nomal).Get<Body>()?.Mass ?? 1f;
        float step = GameTime.DefaultPhysicsStep;
        float best = _camera!.y, bestMiss = float.PositiveInfinity;
        for (int angle = (int)_camera.yMinLimit; angle <= (int)_camera.yMaxLimit; angle++)
        {
            ThrowForces(banana, angle, out float forward, out float up);
            float vf = forward * step / mass, vu = up * step / mass;
            if (vf <= 0.1f) continue;
            float t = d / vf;
            float y = vu * t - 0.5f * 9.81f * t * t;
            float miss = MathF.Abs(y - rise);
            if (miss < bestMiss)
            {
                bestMiss = miss;
                best = angle;
            }
        }
        float perUnit = _camera.ySpeed * Math.Max(1, gm.touch_sensitivity) * 0.005f;
        float delta = Math.Clamp(best + offset - _camera.y, -3f, 3f);
        if (perUnit > 0f) frame.Axes[Engine.Controls.Input.MouseY] = -delta / perUnit;
    }

    // The arithmetic the weapon applies to its forces for a camera pitch.
    private void ThrowForces(bool banana, float angle, out float forward, out float up)
    {
        var a = _attack!;
        if (!banana || a.bananaType == 1)
        {
            forward = banana ? a.origin_skill_ForwardForce : a.origin_bullet_ForwardForce;
            up = (banana ? a.origin_skill_UpForce : a.origin_bullet_UpForce) - 10f * angle;
            float down = banana ? 0f : a.origin_bulletDownForce;
            if (up < 0f)
            {
                up = 0f;
                down += 10f * angle - 100f;
            }
            up -= down;
            return;
        }
        up = a.origin_skill_UpForce - 6f * angle;
        forward = a.origin_skill_ForwardForce + (angle < 0f ? angle : -3f * angle);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
