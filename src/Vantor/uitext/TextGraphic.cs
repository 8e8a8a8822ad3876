using Vantor.Engine.UI;

namespace Vantor.UI;

/// <summary>The toolkit text graphic that rich text draws through.</summary>
public class TextGraphic : Text
{
}
