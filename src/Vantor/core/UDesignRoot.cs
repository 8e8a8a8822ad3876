using Vantor.Engine.Scene;

namespace Vantor;

/// <summary>Marks the design root object of a level scene; it carries nothing.</summary>
public class UDesignRoot : Behaviour
{
}
