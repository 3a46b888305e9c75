/*
 * Carries one flag to its listeners: whether interaction is possible now.
 */
namespace Lounge.Timelines;

public delegate void CanInteractChangedDelegate(bool canInteract);
