namespace Marvok;

/// <summary>The result screen as the scene controller and the block manager see it.</summary>
public interface IPazzleResult
{
    bool IsPlay { get; }
    bool IsPlayResult { get; }
    bool IsFinish { get; }
    PazzleResult.ResultType CurrentType { get; }
    void Play(int continueCount);
    void Reset();
    void UpdateAdFree() { }
}
