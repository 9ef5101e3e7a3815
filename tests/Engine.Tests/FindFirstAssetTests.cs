/*
 * Checks the folder search of Resources.FindFirst with assets registered from code. Each asset
 * carries its origin in a field, so a test can tell which of several settings was returned.
 */
using Engine;

namespace Engine.Tests;

public sealed class FindFirstAssetTests : HostTest
{
    sealed class Settings : ScriptableObject
    {
        public string from = "";
    }

    sealed class Other : ScriptableObject
    {
    }

    [Fact]
    public void The_first_asset_of_the_type_anywhere_below_the_folder_is_found_in_path_order()
    {
        Resources.RegisterAsset("FindFirst/Zeta/Settings", () => new Settings { from = "Zeta" });
        Resources.RegisterAsset("FindFirst/Alpha/Deep/Settings", () => new Settings { from = "Alpha/Deep" });
        Resources.RegisterAsset("FindFirst/Alpha/A Other", () => new Other());
        Resources.RegisterAsset("FindFirstElsewhere/Settings", () => new Settings { from = "Elsewhere" });

        // Zeta is registered first, but Alpha sorts before it; "A Other" is passed over because
        // its type does not match.
        Assert.Equal("Alpha/Deep", Resources.FindFirst<Settings>("FindFirst")!.from);
        // A trailing slash changes nothing, and repeated searches return the same instance.
        Assert.Same(Resources.FindFirst<Settings>("FindFirst/"), Resources.FindFirst<Settings>("FindFirst"));
        Assert.Equal("Zeta", Resources.FindFirst<Settings>("FindFirst/Zeta")!.from);
        Assert.Null(Resources.FindFirst<Settings>("FindFirst/Nowhere"));
        Assert.Null(Resources.FindFirst<Texture2D>("FindFirst"));
    }
}
