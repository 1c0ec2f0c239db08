namespace Engine;

/// <summary>The shared random generator. Seedable so tests and replays are repeatable.</summary>
public sealed class SharedRandom
{
    Random rng = new();

    public void Seed(int seed) => rng = new Random(seed);

    /// <summary>Uniform in [0, 1].</summary>
    public float Value => (float)rng.NextDouble();

    /// <summary>Integer in [min, maxExclusive); min when the range is empty.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : rng.Next(min, maxExclusive);

    /// <summary>Float in [min, max].</summary>
    public float Range(float min, float max) => min + (float)rng.NextDouble() * (max - min);
}
