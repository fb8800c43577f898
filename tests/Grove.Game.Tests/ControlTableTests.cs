/*
 * Checks the static tables in Controls against rules instead of listed values, with no game
 * started, so a changed default key needs no edit here. One test holds the key rows to the
 * GameAction enum, the other looks at the two gamepad lists.
 */
using Grove.Game.Levels;
using Grove.Game.Presentation;
using Grove.Platform;

namespace Grove.Game.Tests;

/// <summary>What must hold of the controls table whatever its values: every action has its one row, and no two rows clash.</summary>
public class ControlTableTests
{
    [Fact]
    public void Every_bindable_action_has_its_row_at_its_own_place_and_no_two_share_a_setting_label_key_or_game_key()
    {
        var actions = Enum.GetValues<GameAction>();
        Assert.Equal(actions.Length, Controls.Bindable.Count);
        foreach (var action in actions)
        {
            Assert.Equal(action, Controls.Of(action).Action);
        }

        Assert.Distinct(Controls.Bindable.Select(a => a.Setting));
        Assert.Distinct(Controls.Bindable.Select(a => a.Label));
        Assert.Distinct(Controls.Bindable.Select(a => a.DefaultKey));
        Assert.Distinct(Controls.Bindable.Select(a => a.Holds));
        Assert.All(Controls.Bindable, a => Assert.False(PlayerSettings.IsFixedKey(a.DefaultKey), $"{a.Action}'s default {a.DefaultKey} is a fixed key"));
    }

    [Fact]
    public void A_gamepad_button_does_one_thing_in_play_and_one_in_the_menus()
    {
        // Each list is checked by itself, so the same button may stand in both.
        Assert.Distinct(Controls.PadInPlay.Select(p => p.Button));
        Assert.Distinct(Controls.PadInMenus.Select(p => p.Button));
        // In play no action may sit on two buttons either; the menu list is not held to that.
        Assert.Distinct(Controls.PadInPlay.Select(p => p.Action));
        Assert.Contains(Controls.PadInMenus, p => p.Holds == Key.Enter);
    }
}
