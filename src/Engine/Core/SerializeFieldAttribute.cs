namespace Engine;

/// <summary>Marks a non-public field whose value templates and JSON records carry.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}
