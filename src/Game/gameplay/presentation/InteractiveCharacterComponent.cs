/// <summary>The look-at and reaction rig of a pig or bird model.</summary>
public partial class InteractiveCharacterComponent : Behavior
{
}
