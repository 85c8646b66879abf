using System.Globalization;
using MilkBrawl.Profile;

namespace MilkBrawl.Battle;

/// <summary>
/// Fills the arena with enemies and keeps it full. The templates run from weak to strong; the window in use
/// moves up ten places per rank and one place every <see cref="RESPONSE_DELAY"/> seconds of battle.
/// </summary>
public sealed class AI_Response : Component, IOnFirstFrame, IOnFrame
{
    public const int RESPONSE_DELAY = 30;

    /// <summary>Enemy templates, weakest first.</summary>
    public SceneObject[] ai_list = Array.Empty<SceneObject>();
    public SceneObject? DropAIFolder;
    /// <summary>Set until the first wave has run: the per-frame top-up waits for it.</summary>
    public bool response_lock = true;
    public int ai_index;

    public void OnFirstFrame()
    {
        int rank = PrefsDatabase.instance.rank;
        ai_index = rank * 10;
        DevLog.Write("AI 인덱스 : " + ai_index.ToString(CultureInfo.InvariantCulture) + "부터시작 (랭크 : "
            + rank.ToString(CultureInfo.InvariantCulture) + ")");
        CallLater(nameof(RandomAIResonpse), 3f);
    }

    public void OnFrame()
    {
        var gm = GameManager.instance;
        ai_index = gm.time_second / RESPONSE_DELAY + PrefsDatabase.instance.rank * 10;
        // A wave tops up to the most and no further, and places all it will at once: a full arena costs no draw.
        if (gm.current_ai_count >= 1 && !response_lock) RandomAIResonpse();
    }

    /// <summary>One wave: tops the arena up to the most live enemies, each at a random spawn position.</summary>
    public void RandomAIResonpse()
    {
        var gm = GameManager.instance;
        int max = gm.getMaxAI();
        // Every pass places one: no more passes than the arena has room for.
        while (gm.current_ai_count < max)
        {
            int k = ai_index + Random.Range(0, 5);
            if (k >= ai_list.Length) k = ai_list.Length - 1;
            int n = gm.getValueCountInVectorList(gm.response_position);
            int p = Random.Range(0, n);
            var template = ai_list[k];
            Copy(template, gm.response_position[p], template.Transform.Rotation, DropAIFolder);
            gm.current_ai_count += 1;
        }
        response_lock = false;
    }
}
