using MilkBrawl.Battle;
using MilkBrawl.History;

namespace MilkBrawl.DevTools;

/// <summary>
/// Adds a battle to the data folder's history every frame and says which one it has written ("history committed
/// K"), so a test that kills the game at random can check what is left on disk. Battle K has K kills; it starts
/// after the newest battle it finds. Does nothing where the run keeps no history.
/// </summary>
public sealed class HistoryStress : Component, IOnCreate, IOnFrame
{
    public const string CommittedPrefix = "history committed ";
    public const string StartPrefix = "history stress: starting after battle ";

    private BattleHistory? _history;
    private int _battle;

    public void OnCreate()
    {
        _history = GameHistory.For(Runtime)?.History;
        _battle = _history is { Entries.Count: > 0 } h ? h.Entries[^1].Report.Kills : 0;
        DevLog.Write(StartPrefix + _battle);
    }

    public void OnFrame()
    {
        if (_history == null) return;
        var when = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddSeconds(_battle + 1);
        var report = new BattleReport { Scene = "Game", Result = "cleared", DurationSeconds = 300, Kills = _battle + 1 };
        // Written whole before it returns: the next battle is only made once this one is on disk.
        if (!_history.Append(new HistoryEntry(when, when, report))) return;
        _battle++;
        DevLog.Write(CommittedPrefix + _battle);
    }
}
