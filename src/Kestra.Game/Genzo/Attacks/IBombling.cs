namespace Kestra.Game.Genzo.Attacks;

/// <summary>What the fire wall and the mines need of the boss fight's bomblings: blowing one up.</summary>
public interface IBombling
{
    void Boom();
}
