namespace Vantor;

/// <summary>An object that registers and removes its event listeners as a group.</summary>
public interface IEventManager
{
    void AddListeners();

    void RmvListeners();
}
