/*
 * Checks how the server list turns menu input into room settings, and how quick join picks a room,
 * without any network. The setters parse or look up their input and store the result in public
 * fields, which the tests read back; input that cannot be used leaves the field at its earlier
 * value. The quick join rule is a static function over a list of rooms, so it is tested on made-up
 * rooms alone.
 */
using Rotfall.Game.Frontend;
using Rotfall.Platform.Core;
using Rotfall.Platform.UI;
using Rotfall.Protocol;
using Rotfall.Protocol.Messages;
using Rotfall.TestKit;

namespace Rotfall.Game.Tests.Frontend;

public sealed class RoomCreationValuesTests
{
    /// <summary>
    /// The new object is given no runtime, so a test must have entered one before calling this.
    /// </summary>
    private static ServerList NewList() => new SceneObject("ServerList").AddComponent<ServerList>();

    /// <summary>
    /// Numbers beyond the bounds are pulled to 0 or 800, while text that is not a whole number
    /// keeps the starting 400. So "801" gives 800, but "99999999999" does not parse as an integer
    /// and gives 400.
    /// </summary>
    [Theory]
    [InlineData("-5", 0)]
    [InlineData("0", 0)]
    [InlineData("1", 1)]
    [InlineData("250", 250)]
    [InlineData("800", 800)]
    [InlineData("801", 800)]
    [InlineData("900", 800)]
    [InlineData("abc", 400)] // not a number: unchanged
    [InlineData("", 400)]
    [InlineData("12.5", 400)]
    [InlineData("99999999999", 400)] // out of the integer range: unchanged
    public void Props_entry_is_clamped_to_its_bounds(string text, int expected)
    {
        using var rt = TestRuntimes.CreateEntered();
        var list = NewList();
        list.SetMaxProps(text);
        Assert.Equal(expected, list.current_props);
    }

    /// <summary>
    /// Same rule with bounds 0 and 100 and a starting value of 50.
    /// </summary>
    [Theory]
    [InlineData("150", 100)]
    [InlineData("-1", 0)]
    [InlineData("75", 75)]
    [InlineData("x", 50)]
    public void Vehicles_entry_is_clamped_to_its_bounds(string text, int expected)
    {
        using var rt = TestRuntimes.CreateEntered();
        var list = NewList();
        list.SetMaxVehicles(text);
        Assert.Equal(expected, list.current_vehicles);
    }

    /// <summary>
    /// The limit is 8 plus the index for indexes 0 to 12, so index 5 gives 13 and index 12 gives
    /// 20.
    /// </summary>
    [Theory]
    [InlineData(0, 8)]
    [InlineData(5, 13)]
    [InlineData(12, 20)]
    [InlineData(13, 8)] // outside the option range: unchanged
    [InlineData(-1, 8)]
    public void Player_limit_by_option_index(int index, int expected)
    {
        using var rt = TestRuntimes.CreateEntered();
        var list = NewList();
        list.SetMaxPlayers(index);
        Assert.Equal(expected, list.max_players);
    }

    [Fact]
    public void Player_limit_and_mode_follow_the_selected_option_texts()
    {
        using var rt = TestRuntimes.CreateEntered();
        var list = NewList();
        var max = new SceneObject("Max").AddComponent<Dropdown>();
        max.AddOptions(new[] { "8", "16", "lots" });
        var mode = new SceneObject("Mode").AddComponent<Dropdown>();
        mode.AddOptions(new[] { "Zombies", "Zombie Escape" });
        list.maxplayers_dropdown = max;
        list.gamemode_dropdown = mode;

        // Setting the value without notifying leaves the explicit call below as the step that
        // applies it.
        max.SetValueWithoutNotify(1);
        list.SetMaxPlayers();
        Assert.Equal(16, list.max_players);
        // "lots" is not a number, so the 16 from the previous choice must stay.
        max.SetValueWithoutNotify(2);
        list.SetMaxPlayers();
        Assert.Equal(16, list.max_players);

        Assert.Equal("Zombies", list.gamemode);
        mode.SetValueWithoutNotify(1);
        list.SetMode();
        Assert.Equal("Zombie Escape", list.gamemode);
    }

    [Fact]
    public void Map_selector_knows_only_the_first_map_by_index()
    {
        using var rt = TestRuntimes.CreateEntered();
        var list = NewList();
        // A map other than the default is set first; otherwise an ignored index 3 and an accepted
        // index 0 would look the same.
        list.SetMap("Elsewhere");
        list.SetMap(3);
        Assert.Equal("Elsewhere", list.map);
        list.SetMap(0);
        Assert.Equal("Jurrasic", list.map);
    }

    private static RoomInfo Room(string name, int players, int max = 8) =>
        new(name, players, max, true, true, new PropertyTable());

    /// <summary>
    /// Player counts by room, then the expected name, where "R2" is the room at index 2 and empty
    /// means no choice. For 1, 2, 5, 4 the 5 wins, giving R2. In the last case R0 holds 8 of 8 and
    /// is still chosen.
    /// </summary>
    public static TheoryData<int[], string> QuickJoinCases => new()
    {
        { Array.Empty<int>(), "" },
        { new[] { 0, 1, 1 }, "" }, // empty and lone rooms are never chosen
        { new[] { 3, 3 }, "R0" }, // ties keep the earlier room
        { new[] { 1, 2, 5, 4 }, "R2" },
        { new[] { 2, 1 }, "R0" },
        { new[] { 8, 3 }, "R0" }, // fullness is not tested
    };

    [Theory]
    [MemberData(nameof(QuickJoinCases))]
    public void Quick_join_picks_the_first_fullest_room_of_two_or_more(int[] counts, string expected)
    {
        var rooms = counts.Select((n, i) => Room("R" + i, n)).ToList();
        Assert.Equal(expected, ServerList.ChooseFullestRoom(rooms));
    }
}
