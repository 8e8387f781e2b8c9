namespace Kestra.Game.Network;

/// <summary>
/// The networked object templates; a receiving peer makes an object from the template with the received id.
/// Ids 0 to 4 belong to templates the game never creates and stay taken.
/// </summary>
public enum NetworkTemplateId : ushort
{
    Player_Template_BaldTest = 5,
    GenzoRocket = 6,
    Cutouts = 7,
    Cutouts_Backup = 8,
    PowerUp_Accu = 9,
    PowerUp_Coins = 10,
    PowerUp_Shield = 11,
    PowerUp_Speed = 12,
    PowerUp_Spike = 13,
    PowerUp_Str = 14,
    Ball_Rigidbody = 15,
    Genzo = 16,
    Player_Template = 17,
    Firewall = 18,
    PowerUpSpawner = 19,
}
