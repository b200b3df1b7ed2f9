namespace Smashvale.Engine.Physics;

/// <summary>A contact report between two colliders, as the receiving component sees it.</summary>
public sealed class Contact
{
}
