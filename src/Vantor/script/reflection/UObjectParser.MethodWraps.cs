namespace Vantor.Scripting;

public partial class UObjectParser
{
    UMethodWrapsCache? mMethodWrapsCache;

    /// <summary>The reflection call path of this translator, made on first use.</summary>
    public UMethodWrapsCache MethodWrapsCache => mMethodWrapsCache ??= new UMethodWrapsCache(this, mObjectChecker, mObjectCaster);
}
