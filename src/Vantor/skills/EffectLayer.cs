using Vantor.Engine.Scene;

namespace Vantor.Logic.Skill;

/// <summary>The layers the objects of one kind of effect instance had before a trail moved them to its override layer.</summary>
public sealed class EffectLayer
{
    public Dictionary<SceneObject, int> dict = new(ReferenceEqualityComparer.Instance);
}
