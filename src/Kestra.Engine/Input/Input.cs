namespace Kestra.Engine;

public static class Input
{
    public static bool GetKeyDown(Key key) => false;
}
