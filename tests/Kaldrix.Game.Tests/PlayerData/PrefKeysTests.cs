/*
 * Pins the exact text of the preference keys that PrefKeys builds and how a stored game mode is
 * read back. Saved data is found by these strings, so the expected values are written out in full
 * and a changed key shows up as a failure. Invalid numbers and modes must throw when a key is
 * built, while an unreadable stored mode falls back to Drift.
 */
using Kaldrix.Game.Gameplay;
using Kaldrix.Game.PlayerData;

namespace Kaldrix.Game.Tests.PlayerData;

public class PrefKeysTests
{
    /// <summary>
    /// A constant, because attribute arguments such as "BodyColor_" + Car must be known at compile
    /// time. Its own underscore shows that the id goes into the key unchanged.
    /// </summary>
    private const string Car = "Nova_GT";

    /// <summary>
    /// The parts join with no separator: "KD2_BestTime" + "Drift" + 3. Scene index 0 is valid.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Drift, 3, "KD2_BestTimeDrift3")]
    [InlineData(GameMode.Race, 2, "KD2_BestTimeRace2")]
    [InlineData(GameMode.FreeStyle, 12, "KD2_BestTimeFreeStyle12")]
    [InlineData(GameMode.Networking, 0, "KD2_BestTimeNetworking0")]
    public void Best_time_key_is_prefix_mode_name_and_scene_index(GameMode mode, int scene, string expected) =>
        Assert.Equal(expected, PrefKeys.BestTime(mode, scene));

    [Theory]
    [InlineData(GameMode.Drift, 2, "KD2_LevelStarDrift2")]
    [InlineData(GameMode.Race, 2, "KD2_LevelStarRace2")]
    [InlineData(GameMode.MainMenu, 1, "KD2_LevelStarMainMenu1")]
    public void Level_star_key_is_prefix_mode_name_and_scene_index(GameMode mode, int scene, string expected) =>
        Assert.Equal(expected, PrefKeys.LevelStar(mode, scene));

    /// <summary>
    /// Mode is part of the key, so a drift result on scene 2 cannot overwrite the race result of
    /// the same scene.
    /// </summary>
    [Fact]
    public void Drift_and_race_results_of_one_map_use_different_keys()
    {
        Assert.NotEqual(PrefKeys.BestTime(GameMode.Drift, 2), PrefKeys.BestTime(GameMode.Race, 2));
        Assert.NotEqual(PrefKeys.LevelStar(GameMode.Drift, 2), PrefKeys.LevelStar(GameMode.Race, 2));
    }

    [Theory]
    [InlineData(PrefKeys.BodyColor, "BodyColor_" + Car)]
    [InlineData(PrefKeys.SmokeColorRandom, "SmokeColorRandom_" + Car)]
    [InlineData(PrefKeys.Spoiller, "Spoiller_" + Car)]
    [InlineData(PrefKeys.Decals, "Decals_" + Car)]
    public void Per_car_key_is_prefix_then_vehicle_id(string prefix, string expected) =>
        Assert.Equal(expected, PrefKeys.PerCar(prefix, Car));

    /// <summary>
    /// Decal 2 with DColor gives "2DColor_" followed by the id. RefStrength has no underscore
    /// before the id, so a separator cannot simply be added for every prefix.
    /// </summary>
    [Theory]
    [InlineData(2, PrefKeys.DColor, "2DColor_" + Car)]
    [InlineData(3, PrefKeys.DPos, "3DPos_" + Car)]
    [InlineData(1, PrefKeys.RefStrength, "1RefStrength" + Car)]
    [InlineData(5, PrefKeys.DSize, "5DSize_" + Car)]
    [InlineData(4, PrefKeys.CurDecals, "4CurDecals_" + Car)]
    [InlineData(1, PrefKeys.DRot, "1DRot_" + Car)]
    public void Per_decal_key_puts_the_number_first(int decal, string prefix, string expected) =>
        Assert.Equal(expected, PrefKeys.PerDecal(decal, prefix, Car));

    /// <summary>
    /// 0 and 6 are the nearest numbers outside the range. Assert.Throws accepts only this exact
    /// exception type, not a derived one.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    [InlineData(-1)]
    public void Decal_numbers_outside_one_to_five_are_refused(int decal) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => PrefKeys.PerDecal(decal, PrefKeys.DPos, Car));

    [Fact]
    public void Negative_scene_index_and_undefined_mode_are_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => PrefKeys.BestTime(GameMode.Drift, -1));
        // The cast makes a GameMode value that has no enumerator, which would otherwise put a bare
        // number into the key.
        Assert.Throws<ArgumentOutOfRangeException>(() => PrefKeys.LevelStar((GameMode)9, 2));
    }

    [Theory]
    [InlineData(GameMode.MainMenu)]
    [InlineData(GameMode.Drift)]
    [InlineData(GameMode.Race)]
    [InlineData(GameMode.FreeStyle)]
    [InlineData(GameMode.Networking)]
    public void Stored_mode_name_is_the_enumerator_name_and_reads_back(GameMode mode)
    {
        string stored = PrefKeys.ModeName(mode);
        // The stored text equals the enumerator's name, so renaming an enumerator changes what is
        // written and what older saves are matched against.
        Assert.Equal(mode.ToString(), stored);
        Assert.Equal(mode, PrefKeys.ParseMode(stored));
    }

    /// <summary>
    /// Reading never throws: null, empty and unknown text all give Drift.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("drift")]
    [InlineData("Rally")]
    public void Empty_or_unknown_stored_mode_reads_as_drift(string? stored) =>
        Assert.Equal(GameMode.Drift, PrefKeys.ParseMode(stored));
}
