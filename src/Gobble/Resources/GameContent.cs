using Gobble.Engine.Assets;
using Gobble.Engine.UI;

namespace Gobble;

/// <summary>Registers the game's authored content in the asset catalogue under the addresses and labels the game loads.</summary>
public static class GameContent
{
    public const string FontsDatabaseAddress = "FontsDatabase";

    /// <param name="cacheDirectory">Where the UI atlas is kept between launches; none: painted at every launch.</param>
    public static void Register(string? cacheDirectory = null)
    {
        StageLoader.RegisterStages();
        SoundContent.Register();
        Models.CharacterLibrary.Register();
        AssetCatalog.Register<SpriteAtlas>(UiAtlasBuilder.Address, () => UiAtlasBuilder.BuildForGame(cacheDirectory));
        AssetCatalog.RegisterPrefab("EffectExp", ScreenBuilders.BuildEffectExp);
        AssetCatalog.RegisterPrefab("FlyObject", ScreenBuilders.BuildFlyObject);
        AssetCatalog.RegisterPrefab(CharacterEffects.GetBbobbiAddress, CharacterEffects.BuildGetBbobbiEffect);
        AssetCatalog.Register(CharacterEffects.OutlineAddress, CharacterEffects.BuildOutline);
        AssetCatalog.RegisterPrefab("PopupNameSetting", SettingsBuilders.BuildNamePopup);
        AssetCatalog.Register(FontsDatabaseAddress, () => new Shared.FontsDatabase
        {
            fontAssets = new[] { UIFont.regular, UIFont.bold }.OfType<UIFont>().ToArray(),
        });
    }
}
