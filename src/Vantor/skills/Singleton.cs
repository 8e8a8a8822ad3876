namespace Vantor.Logic.Skill;

/// <summary>A class with exactly one instance, made with its parameterless constructor the first time <see cref="Instance"/> is read.</summary>
public abstract class Singleton<T> where T : Singleton<T>, new()
{
    const string kSecondInstance =
        "You have tried to create a new singleton class where you should have instanced it. Replace your \"new class()\" with \"class.Instance\"";

    static readonly Lazy<T> sInstance = new(static () => new T(), LazyThreadSafetyMode.ExecutionAndPublication);

    protected Singleton()
    {
        if (sInstance.IsValueCreated)
            throw new InvalidOperationException(kSecondInstance);
    }

    public static T Instance => sInstance.Value;
}
