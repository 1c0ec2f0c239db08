using Engine;

namespace Marvok;

/// <summary>One rank of the score-rank table.</summary>
public class ResultRankData
{
    public int rank;
    public long minScore;
    public long scoreRange;
    public Sprite? medal;
    public string rankLabel = "";
    public string rankLabelEn = "";
    public string description = "";
    public string descriptionEn = "";
    public Color tickMarkColor = new(1, 1, 1, 1);

    public int Rank => rank;
    public long MinScore => minScore;
    public long ScoreRange => scoreRange;
    public Sprite? Medal => medal;
    public string RankLabel => rankLabel;
    public string RankLabelEn => rankLabelEn;
    public string Description => description;
    public string DescriptionEn => descriptionEn;
    public Color TickMarkColor => tickMarkColor;

    /// <summary>The label in the player's language: the Japanese label is a grade ("級").</summary>
    public string Label(bool japanese) => japanese ? rankLabel + " 級" : rankLabelEn;
}

/// <summary>The score-rank table: rows from score 0 upward, the last one open-ended.</summary>
public class ResultRankDataSet
{
    public const string ErrorMessage = "ResultRankDataSet error. data is invalid.";

    public List<ResultRankData> DataList = new();

    /// <summary>
    /// The row of a score: the last row from its minimum up, else the row whose range holds it.
    /// A score in no row (a gap, or below the lowest row) is logged and takes the nearest lower
    /// row, or the lowest row when there is none below; only an empty table has no row.
    /// </summary>
    public ResultRankData GetDataFromScore(long score)
    {
        var row = Lookup(DataList, r => r.minScore, r => r.scoreRange, score);
        if (row != null) return row;
        Debug.LogError(ErrorMessage);
        return NearestLower(DataList, r => r.minScore, score) ?? throw new InvalidOperationException(ErrorMessage);
    }

    public ResultRankData? GetDataFromRank(int rank) => DataList.FirstOrDefault(r => r.rank == rank);

    /// <summary>The lookup rule shared with the meter's marks; none when the score falls in no row.</summary>
    public static T? Lookup<T>(IEnumerable<T> rows, Func<T, long> min, Func<T, long> range, long score) where T : class
    {
        var ordered = rows.OrderBy(min).ToList();
        if (ordered.Count == 0) return null;
        var last = ordered[^1];
        if (score >= min(last)) return last;
        foreach (var r in ordered)
        {
            long lo = min(r);
            // A range that reaches past the largest score covers everything above its minimum.
            long hi = range(r) > long.MaxValue - lo ? long.MaxValue : lo + range(r);
            if (lo <= score && score <= hi) return r;
        }
        return null;
    }

    /// <summary>The row with the highest minimum at or below the score, else the lowest row.</summary>
    public static T? NearestLower<T>(IEnumerable<T> rows, Func<T, long> min, long score) where T : class
    {
        var ordered = rows.OrderBy(min).ToList();
        if (ordered.Count == 0) return null;
        return ordered.LastOrDefault(r => min(r) <= score) ?? ordered[0];
    }
}
