using System.Numerics;
using Vantor.Engine.Core;

namespace Vantor.Engine.UI.Immediate;

/// <summary>How a control's text and background look.</summary>
public sealed class ImmediateStyle
{
    public float FontSize { get; set; } = 16;

    /// <summary>Bold type (the glyphs drawn twice, a pixel apart).</summary>
    public bool Bold { get; set; }

    public Color TextColor { get; set; } = Color.White;

    /// <summary>Null: no background.</summary>
    public Color? Background { get; set; }

    /// <summary>Text centred in the control instead of from its top left.</summary>
    public bool Centered { get; set; }

    /// <summary>Room between the control's edge and its text, in pixels.</summary>
    public Vector2 Padding { get; set; } = new(2, 2);

    public ImmediateStyle Clone() => (ImmediateStyle)MemberwiseClone();
}

/// <summary>
/// The shared look of the immediate interface. The styles are shared objects: a change to
/// <see cref="Label"/> applies to every label drawn after it, by any component.
/// </summary>
public sealed class ImmediateSkin
{
    public ImmediateStyle Label { get; } = new();

    public ImmediateStyle Button { get; } = new()
    {
        Background = new Color(0.26f, 0.28f, 0.33f, 1f),
        Centered = true,
        Padding = new Vector2(8, 4),
    };

    public Color ButtonHover { get; set; } = new(0.34f, 0.37f, 0.43f, 1f);

    public Color ButtonPressed { get; set; } = new(0.18f, 0.20f, 0.24f, 1f);

    /// <summary>The chosen cell of a selection grid.</summary>
    public Color Selected { get; set; } = new(0.22f, 0.42f, 0.72f, 1f);

    public ImmediateStyle Window { get; } = new()
    {
        Background = new Color(0.11f, 0.12f, 0.15f, 1f),
        Bold = true,
        Centered = true,
        Padding = new Vector2(8, 8),
    };

    public Color TitleBar { get; set; } = new(0.18f, 0.20f, 0.26f, 1f);

    public float TitleHeight { get; set; } = 24;

    public Color ScrollTrack { get; set; } = new(0.16f, 0.17f, 0.20f, 1f);

    public Color ScrollThumb { get; set; } = new(0.42f, 0.45f, 0.52f, 1f);

    public float ScrollBarWidth { get; set; } = 12;

    /// <summary>Room between neighbouring controls.</summary>
    public float Spacing { get; set; } = 4;
}
