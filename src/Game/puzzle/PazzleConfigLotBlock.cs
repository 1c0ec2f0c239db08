namespace Marvok;

/// <summary>One row of the next-block lottery: digits from digitMin up to (not including) digitMax.</summary>
public class PazzleConfigLotBlock
{
    public int digitMin = 0;
    public int digitMax = 5;
    public int applyLevel = 0;

    public PazzleConfigLotBlock() { }
    public PazzleConfigLotBlock(int digitMin, int digitMax, int applyLevel)
    {
        this.digitMin = digitMin;
        this.digitMax = digitMax;
        this.applyLevel = applyLevel;
    }
}
