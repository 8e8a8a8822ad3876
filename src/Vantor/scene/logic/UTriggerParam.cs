namespace Vantor;

/// <summary>The four integers a trigger hands one receiver; all 0 at first.</summary>
public class UTriggerParam
{
    public int[] mValue = new int[4];

    public int this[int index]
    {
        get => mValue[index];
        set => mValue[index] = value;
    }
}
