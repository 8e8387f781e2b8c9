namespace Kestra.Engine;

/// <summary>
/// A component that takes touches. An enabled one makes its widget a touch target; each touch goes to the topmost
/// target under it and from there to the nearest object (itself or above) that handles the event.
/// </summary>
public interface IPointerHandler;
