namespace AssetGen;
public static class Audio { public static void Build(string dir) { } }
