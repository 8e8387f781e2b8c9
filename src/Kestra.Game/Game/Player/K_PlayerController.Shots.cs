namespace Kestra.Game;

public partial class K_PlayerController
{
    public void SetShotData(int pid, float angle, float precision, float aimpercent) { }
    public void OnPlayerFlick(EventData data) { }
    public void AnimateKick(int id) { }
    public int GetKickVariation() => 0;
    public void KickAnimStart() { }
    public void KickAnimShoot() { }
}
