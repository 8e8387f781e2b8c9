/*
 * Wraps null and existence checks around list and component calls: Show and Hide do nothing when
 * Exists() is false, and GetIsVisible then answers false, so callers need no check of their own.
 */
namespace Kestra.Game.Generic;

/// <summary>Small tests and show/hide operations on lists and user-interface controls.</summary>
public static class ExtensionSet
{
    public static bool IsNullOrEmpty<T>(this ICollection<T>? list) => list is null || list.Count == 0;

    public static void Show(this Component? control) { if (control.Exists()) control.SceneObject.SetActive(true); }
    public static void Hide(this Component? control) { if (control.Exists()) control.SceneObject.SetActive(false); }
    public static bool GetIsVisible(this Component? control) => control.Exists() && control.SceneObject.ActiveSelf;

    public static float RoundToTwoDecimals(this float x) => MathUtil.RoundToTwoDecimalPlaces(x);
}
