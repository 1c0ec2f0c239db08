/*
 * Turns the static score rows into the data set of result grades. Create walks the rows once from
 * the lowest score up and derives each grade's rank number, score span and medal from the row's
 * position, so the order of the rows carries meaning.
 */
using Engine;

namespace Marvok;

/// <summary>The rank table of the continue screen: ten grades from 10 up to 1, each with its medal.</summary>
public static class ResultRankTable
{
    /// <summary>
    /// Must stay in ascending order of min, since each row ends just below the next row's min. The
    /// ranks count down from 10, so an eleventh row would get rank 0.
    /// </summary>
    static readonly (long min, string ja, string en, string descJa, string descEn, int colour)[] Rows =
    {
        (0, "10", "Rank 10", "まずは一歩！ ここから伸びる", "A first step. Up from here!", 0xC9B8AE),
        (1_000, "9", "Rank 9", "ブロックの扱いに慣れてきた", "Getting the feel of the blocks", 0xB8D98A),
        (3_000, "8", "Rank 8", "合体のコツをつかんだ", "You have the knack of merging", 0x8ED1B0),
        (6_000, "7", "Rank 7", "連鎖が見えてきた", "Chains are coming into view", 0x7CC6E8),
        (10_000, "6", "Rank 6", "なかなかの腕前！", "Quite a hand at this!", 0x7FA6F0),
        (20_000, "5", "Rank 5", "フィーバーを使いこなす", "Fever is yours to command", 0xA58BF0),
        (40_000, "4", "Rank 4", "上級者の仲間入り", "Among the experts now", 0xE38BE0),
        (70_000, "3", "Rank 3", "まさに達人の技", "The touch of a master", 0xFF7690),
        (120_000, "2", "Rank 2", "伝説まであと少し", "A step from legend", 0xFF9D4D),
        (200_000, "1", "Rank 1", "伝説のプレイヤー！", "A legendary player!", 0xF7C948),
    };

    public static ResultRankDataSet Create()
    {
        var set = new ResultRankDataSet();
        for (int i = 0; i < Rows.Length; i++)
        {
            var r = Rows[i];
            long next = i + 1 < Rows.Length ? Rows[i + 1].min : long.MaxValue;
            // minScore plus scoreRange is the last score of the grade: row 1 gives 3,000 - 1,000 -
            // 1 = 1,999 and so covers 1,000 to 2,999. The top row has no successor and runs up to
            // long.MaxValue.
            set.DataList.Add(new ResultRankData
            {
                rank = 10 - i,
                minScore = r.min,
                scoreRange = next == long.MaxValue ? long.MaxValue - r.min : next - r.min - 1,
                // Two grades share a medal: bronze, silver, gold, platinum, rainbow.
                medal = SceneUi.Sprite("Medals/medal_" + (i / 2 + 1)),
                rankLabel = r.ja,
                rankLabelEn = r.en,
                description = r.descJa,
                descriptionEn = r.descEn,
                tickMarkColor = Color.FromHex(r.colour),
            });
        }
        return set;
    }
}
