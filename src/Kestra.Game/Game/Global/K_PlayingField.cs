/*
 * Places a pitch at a height set by its level.
 */
namespace Kestra.Game;

/// <summary>The pitch of one match.</summary>
public class K_PlayingField : Component
{
    int _level;
    public float HeightPerLevel = 100;
    public int GameID = -1;

    public int Level
    {
        get => _level;
        // At the default spacing level 2 gives y = 200; changing HeightPerLevel later moves
        // nothing until Level is set again.
        set { _level = value; Transform.Position = new Vector3(0, HeightPerLevel * value, 0); }
    }

    public virtual void GenerateField() { }
}
