using System.Numerics;
using Vantor.Engine.Animation;

namespace Vantor.Engine.Effects;

/// <summary>Which tiles of a sheet a particle's frames run over.</summary>
public enum ParticleSheetAnimation
{
    /// <summary>Every tile, row by row from the top-left one.</summary>
    WholeSheet = 0,

    /// <summary>The tiles of one row (<see cref="TextureSheetAnimationModule.RowIndex"/>), left to right.</summary>
    SingleRow = 1,
}

/// <summary>
/// The texture-sheet settings of one <see cref="ParticleSystem"/>: a view that reads and writes the system. While
/// enabled, each particle shows one tile of a sheet of <see cref="TilesX"/> × <see cref="TilesY"/> tiles, numbered
/// row by row from the top-left tile: over its life its age (0 at birth, 1 at death) runs <see cref="Cycles"/>
/// times through <see cref="FrameOverTime"/>, whose value (0 to 1) picks the frame among those the
/// <see cref="Animation"/> covers. The tile's coordinates then go through the material's "_MainTex" scale and
/// offset like any mesh's.
/// </summary>
public sealed class TextureSheetAnimationModule
{
    public const int kMaxTiles = 256;

    readonly ParticleSystem mSystem;

    internal TextureSheetAnimationModule(ParticleSystem system) => mSystem = system;

    ref TextureSheetSettings S => ref mSystem.mSheet;

    public bool Enabled
    {
        get => S.Enabled;
        set => S.Enabled = value;
    }

    /// <summary>Columns of the sheet (1 to <see cref="kMaxTiles"/>).</summary>
    public int TilesX
    {
        get => S.TilesX;
        set => S.TilesX = Math.Clamp(value, 1, kMaxTiles);
    }

    /// <summary>Rows of the sheet (1 to <see cref="kMaxTiles"/>).</summary>
    public int TilesY
    {
        get => S.TilesY;
        set => S.TilesY = Math.Clamp(value, 1, kMaxTiles);
    }

    public ParticleSheetAnimation Animation
    {
        get => S.Animation;
        set => S.Animation = Enum.IsDefined(value) ? value : S.Animation;
    }

    /// <summary>The row a <see cref="ParticleSheetAnimation.SingleRow"/> sheet plays (0 the top row; clamped to the rows).</summary>
    public int RowIndex
    {
        get => S.RowIndex;
        set => S.RowIndex = Math.Max(0, value);
    }

    /// <summary>Frame (0 the first, 1 the last) by age within a cycle; a straight line from 0 to 1 by default.</summary>
    public AnimationCurve FrameOverTime
    {
        get => S.FrameOverTime ??= AnimationCurve.Linear(0, 0, 1, 1);
        set => S.FrameOverTime = value ?? AnimationCurve.Linear(0, 0, 1, 1);
    }

    /// <summary>How many times a particle runs through its frames in its life (at least 1, at most 1000).</summary>
    public int Cycles
    {
        get => S.Cycles;
        set => S.Cycles = Math.Clamp(value, 1, 1000);
    }
}

/// <summary>The texture-sheet settings as the system stores them.</summary>
internal struct TextureSheetSettings
{
    public bool Enabled;
    public int TilesX;
    public int TilesY;
    public ParticleSheetAnimation Animation;
    public int RowIndex;
    public AnimationCurve? FrameOverTime;
    public int Cycles;

    public static TextureSheetSettings Default => new() { TilesX = 1, TilesY = 1, Cycles = 1 };

    /// <summary>
    /// The lower-left corner (z, w) and size (x, y) of the tile a particle shows, in texture coordinates; the whole
    /// texture (1, 1, 0, 0) while the module is off.
    /// </summary>
    public readonly Vector4 Tile(float remaining, float start)
    {
        if (!Enabled || TilesX * TilesY <= 1)
            return new Vector4(1, 1, 0, 0);
        float age = start > 0 ? Math.Clamp(1f - remaining / start, 0f, 1f) : 0f;
        float t = age * Cycles;
        t -= MathF.Floor(t);
        float f = FrameOverTime?.Evaluate(t) ?? t;
        f = float.IsFinite(f) ? Math.Clamp(f, 0f, 1f) : 0f;
        int col, row;
        if (Animation == ParticleSheetAnimation.SingleRow)
        {
            col = Math.Min((int)(f * TilesX), TilesX - 1);
            row = Math.Min(RowIndex, TilesY - 1);
        }
        else
        {
            int frames = TilesX * TilesY;
            int frame = Math.Min((int)(f * frames), frames - 1);
            col = frame % TilesX;
            row = frame / TilesX;
        }
        float w = 1f / TilesX, h = 1f / TilesY;
        // offsets count from the bottom of the texture: row 0 is the top row
        return new Vector4(w, h, col * w, 1f - h - row * h);
    }
}
