namespace AssetGen;
public static class Extra { public static void Build(Output o, List<Canvas> misc) { } }
