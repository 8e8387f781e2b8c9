namespace Kestra.Game.Ball;

public partial class K_BallClientMesh
{
    K_TrackingMark? _mark;

    // The off-screen indicator follows the ball only while its mesh is the one on show.
    partial void SetTrackingMark(bool enabled)
    {
        _mark ??= GetComponent<K_TrackingMark>();
        if (_mark is not null) _mark.TrackingEnabled = enabled;
    }
}
