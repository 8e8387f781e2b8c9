namespace Kestra.Game.Genzo.Attacks;

/// <summary>One flame of the fire wall: passes what it touches to the wall.</summary>
public class K_GenzoFirewallFlame : Component
{
    K_Firewall? _wall;

    protected override void OnCreate() => _wall = GetComponentInParent<K_Firewall>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (_wall.Exists()) _wall!.OnFlameContact(other);
    }
}
