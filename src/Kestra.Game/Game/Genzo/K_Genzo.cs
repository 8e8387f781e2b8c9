namespace Kestra.Game;

/// <summary>The goalkeeper of every ordinary match.</summary>
public class K_Genzo : Component;
