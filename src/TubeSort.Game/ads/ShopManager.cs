using TubeSort.Platform;

namespace TubeSort.Game;

/// <summary>The character shop. (Outline: the shop work fills in the bodies.)</summary>
public sealed class ShopManager : Component
{
    public static ShopManager? instance;

    protected override void Awake() => Instance.Claim(ref instance, this);

    protected override void OnDestroy() => Instance.Release(ref instance, this);

    public int GetCH() => Prefs.GetInt("CurrentCh");
    public void UpdateSprite(int Index) { }
    public void AdsCounterForChUnlock(int Index) { }
}
