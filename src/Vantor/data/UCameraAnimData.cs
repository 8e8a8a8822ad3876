namespace Vantor.Data;

/// <summary>One camera shake: per axis a swing amplitude and a rate (the camera moves at 4 × swing × rate).</summary>
public class UCameraAnimData : UGameData<UCameraAnimData>
{
    public static string kFileName = "xml/CameraAnim";

    public float SwingX { get; set; }
    public int RateX { get; set; }
    public float SwingY { get; set; }
    public int RateY { get; set; }
    public float SwingZ { get; set; }
    public int RateZ { get; set; }

    /// <summary>A shake made on the spot with a lower priority than the running one is refused.</summary>
    public int Priority { get; set; }
}
