#pragma warning disable CS0169, CS0649, CS0414 // surface only; bodies follow
namespace Kestra.Game;

/// <summary>The jump button of the local player.</summary>
public class K_JumpButton : Component
{
    K_PlayerController? _player;

    public void OnDFClick() { }
}
