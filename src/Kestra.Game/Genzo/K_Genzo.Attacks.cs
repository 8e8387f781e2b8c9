using Kestra.Game.Genzo.Attacks;

namespace Kestra.Game.Genzo;

public partial class K_Genzo
{
    K_GenzoAttacks? _attacks;

    /// <summary>The attack scheduler on the keeper's object.</summary>
    public K_GenzoAttacks? GenzoAttacks => _attacks.Exists() ? _attacks : _attacks = GetComponent<K_GenzoAttacks>();

    /// <summary>At level start the keeper begins its attack waits.</summary>
    void StartAttacks() => GenzoAttacks?.InitialStart();
}
