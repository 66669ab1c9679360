namespace Engine;

/// <summary>What a collision callback receives: the other collider and the contact of the step.</summary>
public class Collision
{
    /// <summary>The collider on the other object.</summary>
    public Collider? Collider { get; internal set; }
}
