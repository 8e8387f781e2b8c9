namespace Kestra.Game.Generic;

/// <summary>The common base of several of the game's components.</summary>
public abstract class K_KestraBehavior : Component;
