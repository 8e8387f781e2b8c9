namespace Kestra.Game;

public static partial class GameContent
{
    static partial void BuildFirstScreenContent(World world)
        => world.CreateObject("InitialLoadingScreen").AddComponent<K_InitialLoadingScreen>();
}
