namespace Kestra.Engine;

/// <summary>
/// Marks a component whose per-step hooks only change what is shown or heard (a spin, a shadow, a fading print): it
/// must draw no shared random number and move nothing that rules or physics read. A world that presents nothing skips
/// those hooks; creation, start and events still run, so the component is whole if read.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class PresentationOnlyAttribute : Attribute;
