using Canopy.Engine.Core;

namespace Canopy.Engine.Input;

/// <summary>
/// Marks the open 3D view of a scene: while this component is active and enabled, a mouse click
/// that lands on no interactable widget captures the pointer for looking around (see
/// <see cref="PointerLook"/>). Put it on the object of the screen that shows the open view, so
/// every other screen (pause, menus, results) releases the pointer by hiding it.
/// </summary>
public sealed class PointerLookArea : Component
{
}
