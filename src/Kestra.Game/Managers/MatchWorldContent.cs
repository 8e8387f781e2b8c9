namespace Kestra.Game.Managers;

/// <summary>
/// How a match server's hub makes a world for one of its matches with the game's content: registered in the hub's
/// services by the content that built the hub, so the managers need not know the content.
/// </summary>
public sealed class MatchWorldContent(Func<WorldOptions, World> create)
{
    public World Create(WorldOptions options) => create(options);
}
