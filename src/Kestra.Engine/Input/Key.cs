namespace Kestra.Engine;

/// <summary>The keys the game reads. <see cref="Escape"/> is also the device's back key.</summary>
public enum Key
{
    None,
    Escape,
    Space,
    Return,
    Backspace,
    Tab,
    UpArrow,
    DownArrow,
    LeftArrow,
    RightArrow,
    End,
    LeftShift,
    RightShift,
    LeftControl,
    RightControl,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
}
