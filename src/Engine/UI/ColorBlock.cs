namespace Engine.UI;

/// <summary>Tints of a selectable's target graphic by state, and how long a change fades.</summary>
public readonly record struct ColorBlock(Color Normal, Color Pressed, Color Disabled, float FadeDuration = 0.1f)
{
    public static ColorBlock Default => new(Color.White, new Color(0.78f, 0.78f, 0.78f, 1f), new Color(0.78f, 0.78f, 0.78f, 0.5f));
}

public enum Transition { None, ColorTint }
