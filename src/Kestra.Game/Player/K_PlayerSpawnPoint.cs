namespace Kestra.Game.Player;

/// <summary>A marked place on the pitch where a player can be made.</summary>
public sealed class K_PlayerSpawnPoint : Component
{
    public int PlayerID;
    public string JoystickID = "Player";
    public string PlayerTexture = "";

    /// <summary>
    /// Makes a player from <paramref name="template"/> at the given place with its id. The movement reads the match's
    /// one stick, so the joystick id and the texture are not applied.
    /// </summary>
    public static K_PlayerController? OnCreatePlayer(Template template, Vector3 position, Quaternion rotation, string joystickID, int playerID, string tex)
    {
        var player = Instantiate(template, position, rotation).GetComponent<K_PlayerController>();
        if (player is null) { Log.Error($"The template '{template.Name}' makes no player."); return null; }
        player.PlayerID = playerID;
        return player;
    }
}
