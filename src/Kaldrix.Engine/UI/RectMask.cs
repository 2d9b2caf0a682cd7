namespace Kaldrix.Engine.UI;

/// <summary>Clips the children of its object to its rectangle, for drawing and for the pointer.</summary>
public sealed class RectMask : Component
{
}
