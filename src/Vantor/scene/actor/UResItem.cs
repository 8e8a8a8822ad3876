namespace Vantor;

/// <summary>A model put aside on an actor's swap stack, with its resolved path.</summary>
public class UResItem
{
    public UObjectBase? mObj;
    public string mPath = "";
}
