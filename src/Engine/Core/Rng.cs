namespace Engine;

/// <summary>Short static access to the current runtime's shared random generator, for game code.</summary>
public static class Rng
{
    public static float Value => Runtime.Current.Random.Value;
    public static int Range(int min, int maxExclusive) => Runtime.Current.Random.Range(min, maxExclusive);
    public static float Range(float min, float max) => Runtime.Current.Random.Range(min, max);
    public static void Seed(int seed) => Runtime.Current.Random.Seed(seed);
}
