namespace Vantor.UI;

/// <summary>A counter kept for the editing tools; the game neither reads nor writes it.</summary>
public class UiGuidConfig
{
    public int Count;
}
