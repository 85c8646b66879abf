using MilkBrawl.Battle;
using MilkBrawl.Events;

namespace MilkBrawl.Enemies;

/// <summary>
/// Beside the enemy agent: an enemy that ended up on an island of the walkable grid (a crate top, a ramp rail,
/// fallen there from a platform) has "arrived" at the end of a partial path and would stand there throwing short for
/// the rest of the battle. After <see cref="TAKE_OFF_AFTER"/> seconds there it is taken off without a reward, and
/// the enemy spawner puts a new one in its place. It also tells the report every second an enemy has no full path
/// to the player, wherever it stands.
/// </summary>
public sealed class StrandedCheck : Component, IOnPhysicsStep, IOnDeactivate
{
    public const float TAKE_OFF_AFTER = 5f;

    private NavAgent? _agent;
    private AI_System? _ai;
    private float _noPath;
    private float _onIsland;
    private int _told;

    public void OnPhysicsStep()
    {
        _agent ??= Object.GetInChildren<NavAgent>();
        _ai ??= Object.Get<AI_System>();
        var gm = GameManager.instance;
        if (_agent is not { HasDestination: true } agent || gm == null || gm.game_over || _ai is { IsDead: true }) return;
        float dt = Time.PhysicsStep;

        if (agent.SharesRegionWithDestination) Reset();
        else
        {
            _noPath += dt;
            if ((int)_noPath > _told)
            {
                _told = (int)_noPath;
                Runtime.Events.Publish(new GameEvent
                {
                    Kind = GameEventKind.NoFullPath, Amount = (int)(_noPath * 1000f), Position = Transform.Position, Object = Object,
                });
            }
        }

        var nav = Scene.System<Navigation>();
        _onIsland = nav.RegionOf(Transform.Position) == nav.MainRegion ? 0f : _onIsland + dt;
        if (_onIsland < TAKE_OFF_AFTER) return;
        _onIsland = 0f;
        gm.current_ai_count -= 1;
        Remove(Object);
    }

    public void OnDeactivated()
    {
        Reset();
        _onIsland = 0f;
    }

    private void Reset()
    {
        _noPath = 0f;
        _told = 0;
    }
}
