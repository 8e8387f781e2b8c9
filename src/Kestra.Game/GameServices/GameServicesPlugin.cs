using Kestra.Services;
using Kestra.Game.Settings;

namespace Kestra.Game.GameServices;

/// <summary>
/// The current world's game-services plugin: whatever the program or a test registered, else the embedded
/// local account, set up from the settings.
/// </summary>
public static class GameServicesPlugin
{
    public static IGameServices Current
    {
        get
        {
            var world = World.Current ?? throw new InvalidOperationException("No world is running on this thread.");
            return world.Services.GetOrAdd<IGameServices>(() => CreateLocal(world));
        }
    }

    static LocalGameServices CreateLocal(World world)
    {
        var services = new LocalGameServices(world)
        {
            SignInSucceeds = !string.Equals(GameSettings.Get("GameServices.SignInSucceeds"), "false", StringComparison.OrdinalIgnoreCase),
        };
        foreach (var board in GameSettings.Get("GameServices.Leaderboards").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            services.Leaderboards.Add(board);
        return services;
    }
}
