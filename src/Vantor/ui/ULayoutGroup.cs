using Vantor.Engine.UI;

namespace Vantor.UI;

/// <summary>The toolkit's vertical layout group, laying its children out again whenever its own size changes, also under another group.</summary>
public class ULayoutGroup : VerticalLayoutGroup
{
    public override void OnRectSizeChanged()
    {
        base.OnRectSizeChanged();
        SetDirty();
    }
}
