namespace Kestra.Game.Generic;

/// <summary>Moves its object by three input axes along its own axes.</summary>
public sealed class BasicMove : Component
{
    public float Speed = 20;
    public string XAxis = "Horizontal", YAxis = "Vertical", ZAxis = "";

    protected override void OnFrame()
    {
        var input = new Vector3(Axis(XAxis), Axis(YAxis), Axis(ZAxis));
        if (input != Vector3.Zero) Transform.Translate(input * Speed * Time.Delta);
    }

    static float Axis(string name) => name.Length > 0 ? Input.Axis(name) : 0;
}
