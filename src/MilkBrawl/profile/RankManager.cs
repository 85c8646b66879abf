namespace MilkBrawl.Profile;

/// <summary>The rank tiers, Bronze (0) to Master (5), from lifetime kills, kill/death ratio and kills per minute.</summary>
public sealed class RankManager
{
    public const int MAX_RANK = 5;

    /// <summary>Element i: what tier i + 1 requires.</summary>
    public int[] need_kill;
    public float[] need_kd;
    public float[] need_kpm;

    private static readonly string[] s_names = ["Bronze", "Silver", "Gold", "Platinum", "Diamond", "Master"];

    public RankManager()
    {
        need_kill = [50, 100, 500, 1000, 5000];
        need_kd = [8.0f, 10.0f, 12.0f, 15.0f, 20.0f];
        need_kpm = [2.0f, 2.0f, 3.0f, 4.0f, 5.0f];
    }

    /// <summary>The tier for lifetime kills, deaths and battle seconds. No deaths means a ratio of 0.</summary>
    public int GetMyRank(int kill, int death, int m)
    {
        float ratio = death != 0 ? (float)kill / (float)death : 0f;
        int minutes = m / 60;
        float pace = minutes != 0 ? (float)kill / (float)minutes : 0f;
        for (int i = 0; i < MAX_RANK; i++)
        {
            if (kill < need_kill[i]) return i;
            if (ratio < need_kd[i] || pace < need_kpm[i]) return i;
        }
        return MAX_RANK;
    }

    /// <summary>The tier's name; empty for anything that is not a tier.</summary>
    public string GetRankText(int rank) => rank >= 0 && rank <= MAX_RANK ? s_names[rank] : "";

    // What the next tier needs; -1 when there is none (the top tier, or no tier at all).
    public int GetNeedKill(int rank) => HasNext(rank) ? need_kill[rank] : -1;

    public float GetNeedKD(int rank) => HasNext(rank) ? need_kd[rank] : -1.0f;

    public float GetNeedKPM(int rank) => HasNext(rank) ? need_kpm[rank] : -1.0f;

    private static bool HasNext(int rank) => rank >= 0 && rank < MAX_RANK;
}
