namespace Marvok;

/// <summary>What every stage record has: its id, its opening time and the version of its saved-game format.</summary>
public class StageDataBase
{
    public string id = "";
    public int openTime;
    /// <summary>Raising it makes the saved games kept under older versions stale.</summary>
    public int localVersion;

    public string Id => id;
    public int OpenTime => openTime;
    public int LocalVersion => localVersion;

    public virtual string GetId() => id;
    public virtual int GetOrder() => 0;
}

/// <summary>A stage: the cumulative score each of its levels (map areas) needs, each counted from the previous one.</summary>
public class StageData : StageDataBase
{
    public long[] needScores = Array.Empty<long>();

    public int LevelMax => needScores == null || needScores.Length == 0 ? 1 : needScores.Length;

    /// <summary>The number of levels the score covers; the progress into the next level is left in <paramref name="score"/>.</summary>
    public int GetLevel(ref long score)
    {
        if (needScores == null || needScores.Length == 0) return 0;
        for (int i = 0; ; i++)
        {
            if (i >= needScores.Length) return needScores.Length;
            if (score < needScores[i]) return i;
            score -= needScores[i];
        }
    }

    public long GetNeedScore(int level) =>
        needScores != null && level >= 0 && level < needScores.Length ? needScores[level] : 0;
}

/// <summary>A list of stages as a data set.</summary>
public class StageDataSet
{
    public List<StageData> DataList = new();
}
