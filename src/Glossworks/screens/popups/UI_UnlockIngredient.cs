using System.Numerics;
using Glossworks.Engine;

namespace Glossworks;

/// <summary>Announces the ingredient the funnel unlocks at the level the player has just reached.</summary>
public class UI_UnlockIngredient : UI_Popup
{
    public Image? unlockImage;

    protected override void OnEnable()
    {
        base.OnEnable();
        var funnel = LevelAssets.Instance?.CurrentLevelFunnelData?.funnel;
        int at = funnel?.GetNextUnlockLevelIdx(PlayerData.TotalLevelIdx - 1) ?? -1;
        var sprite = funnel?.GetNextUnlockLevelSprite(at);
        if (sprite == null) Log.Warning($"{SceneObject.Name}: the funnel entry {at} has no unlock picture; none shows");
        if (unlockImage != null)
        {
            unlockImage.Sprite = sprite;
            unlockImage.SceneObject.SetActive(sprite != null);
        }
        SoundManager.PlaySound(SoundNames.new_IngredientUnlock, Vector3.Zero);
    }

    public void ClickedUnlokc()
    {
        Close(() => CanvasController.Open(CanvasController.Panels.Main));
        SoundManager.PlaySound(SoundNames.Pop, Vector3.Zero);
    }

    /// <summary>Offered by the layout but pays nothing: the unlock is free.</summary>
    public void ClickedUnlockRV() { }
}
