namespace Engine;

/// <summary>A collision shape on a scene object. The physics layer fills in shapes and queries.</summary>
public abstract class Collider : Behavior
{
}
