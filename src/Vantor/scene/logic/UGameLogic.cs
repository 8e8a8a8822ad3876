namespace Vantor;

/// <summary>The base of the game's logic.</summary>
public class UGameLogic
{
    public virtual bool Create() => true;

    public virtual void Cleanup()
    {
    }

    public virtual void Update(float dTime)
    {
    }
}
