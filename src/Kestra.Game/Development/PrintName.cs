namespace Kestra.Game.Development;

/// <summary>A scene-building leftover with no behaviour.</summary>
public sealed class PrintName : Component { }
