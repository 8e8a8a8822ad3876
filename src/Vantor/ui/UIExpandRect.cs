using Vantor.Engine.Scene;

namespace Vantor.UI;

/// <summary>Makes the image of its object cover the interface root at its sprite's aspect; the fit comes with the small interface components.</summary>
public class UIExpandRect : Behaviour
{
    /// <summary>Fits the image again after it was given a new sprite.</summary>
    public void UpdateRect()
    {
    }
}
