/*
 * Checks the save slot cards: what a filled or empty slot shows, how dates are formatted, and what
 * new game, load and delete do to the file, the game and the selection. Each test opens a MenuRig,
 * which can write saves before the menu appears, so the cards meet them as existing files. Tests
 * that check exact dates set the static time zone of UISaveCard, which the rig clears when
 * disposed. Results are read from the card's texts and, where storage matters, from the saver or
 * the folder as well.
 */
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.UI;

public sealed class SaveMenuTests
{
    /// <summary>
    /// Joins the card's texts into one line. The first nine characters are retries, stars and
    /// coins, as in "02 03 035", which lets tests compare these without the dates.
    /// </summary>
    private static string Shown(UISaveCard card) =>
        $"{card.retries.text} {card.stars.text} {card.coins.text} | {card.createdAt.text} | {card.updatedAt.text}";

    [Fact]
    public void The_list_makes_five_cards_in_slot_order_each_showing_its_slot_filled_or_empty()
    {
        using MenuRig rig = MenuRig.Saves(before: s =>
        {
            // The totals for slot 1 are 2 + 1 = 3 stars and 10 + 25 = 35 coins, shown with 2
            // retries as "02 03 035".
            s.Save(MenuRig.Save(2, (10, 30f, "110"), (25, 0f, "100")), 1);
            s.Save(MenuRig.Save(0), 3);
        });
        UISaveCard.s_timeZone = TimeZoneInfo.Utc;
        rig.Frames(2);

        IReadOnlyList<UISaveCard> cards = rig.saveCards;
        Assert.Equal([0, 1, 2, 3, 4], cards.Select(c => c.index));
        Assert.Equal([false, true, false, true, false], cards.Select(c => c.isFilled));
        foreach (UISaveCard card in cards)
        {
            Assert.Equal(card.isFilled, card.dataContainer.activeSelf);
            Assert.Equal(!card.isFilled, card.emptyContainer.activeSelf);
            Assert.Equal(card.isFilled, card.loadButton.interactable);
            Assert.Equal(card.isFilled, card.deleteButton.interactable);
            Assert.Equal(!card.isFilled, card.newGameButton.interactable);
            Assert.Same(cards[0].transform.parent, card.transform.parent);
        }
        // Stars and coins are the totals over the levels.
        Assert.Equal("02 03 035 | 03/07/21 03:04 | 11/20/5 12:30", Shown(cards[1]));
        // A save without levels adds up to zero stars and coins and still counts as filled.
        Assert.Equal("00 00 000", Shown(cards[3])[..9]);
        // The first card is empty: its new-game button is the first selection.
        Assert.Same(cards[0].newGameButton.gameObject, rig.selected);
    }

    [Fact]
    public void With_a_filled_first_slot_its_load_button_is_the_first_selection()
    {
        using MenuRig rig = MenuRig.Saves(before: s => s.Save(MenuRig.Save(3), 0));
        rig.Frames(2);
        Assert.Same(rig.saveCards[0].loadButton.gameObject, rig.selected);
    }

    // 7 March 2021 at 15:04 UTC, and 20 November 2005 at 00:30 UTC, seen in several places.
    [Theory]
    [InlineData(0, "03/07/21 03:04", "11/20/5 12:30")]
    [InlineData(-5, "03/07/21 10:04", "11/19/5 07:30")]
    [InlineData(9, "03/08/21 12:04", "11/20/5 09:30")]
    [InlineData(5.5, "03/07/21 08:34", "11/20/5 06:00")]
    public void Dates_are_shown_in_local_time_month_day_short_year_and_a_twelve_hour_clock(double offsetHours, string created,
        string updated)
    {
        using MenuRig rig = MenuRig.Saves(before: s => s.Save(MenuRig.Save(3), 2));
        // The offsets are chosen to cross midnight: at -5 hours 00:30 becomes 19:30 of the day
        // before, shown as 11/19 07:30, and at +9 hours 15:04 becomes 00:04 of the next day, shown
        // as 03/08 12:04. A custom zone has no daylight saving, so the result is the same on any
        // machine.
        UISaveCard.s_timeZone = TimeZoneInfo.CreateCustomTimeZone("Test", TimeSpan.FromHours(offsetHours), "Test", "Test");
        UISaveCard card = rig.saveCards[2];
        // Fills the card again, so its texts are made with the zone set just above.
        card.Fill(2, rig.saver.Load(2));
        Assert.Equal((created, updated), (card.createdAt.text, card.updatedAt.text));
    }

    [Fact]
    public void New_game_stores_a_fresh_save_in_the_slot_at_once_and_shows_it_with_both_dates_at_its_creation()
    {
        using MenuRig rig = MenuRig.Saves();
        UISaveCard.s_timeZone = TimeZoneInfo.CreateCustomTimeZone("Test", TimeSpan.FromHours(2), "Test", "Test");
        rig.Frames(2);
        UISaveCard card = rig.saveCards[3];
        // Taken before the click, as the save gets its date somewhere between this moment and the
        // check below.
        DateTime before = DateTime.UtcNow;
        rig.Click(card.newGameButton);

        Assert.True(card.isFilled);
        Assert.True(File.Exists(Path.Combine(rig.dataPath, "save_3.json")));
        GameData stored = rig.saver.Load(3)!;
        Assert.Equal(3, stored.retries);
        // The locked flags come from the rig's two levels, the first open and the second locked.
        Assert.Equal([false, true], stored.levels.Select(l => l.locked));
        Assert.Equal("03 00 000", Shown(card)[..9]);
        Assert.Equal(card.createdAt.text, card.updatedAt.text);
        string expected = before.AddHours(2).ToString("MM/dd/y hh:mm", System.Globalization.CultureInfo.InvariantCulture);
        string after = DateTime.UtcNow.AddHours(2).ToString("MM/dd/y hh:mm", System.Globalization.CultureInfo.InvariantCulture);
        // The minute can change between the click and the check, so the text for either moment is
        // accepted.
        Assert.Contains(card.createdAt.text, new[] { expected, after });
        Assert.Same(card.loadButton.gameObject, rig.selected);
    }

    [Fact]
    public void Delete_empties_the_slot_and_selects_the_new_game_button()
    {
        using MenuRig rig = MenuRig.Saves(before: s => s.Save(MenuRig.Save(1), 4));
        rig.Frames(2);
        UISaveCard card = rig.saveCards[4];
        // The load button is selected first, so the test shows the selection moving away from a
        // button that deleting disables.
        card.loadButton.Select();
        rig.Frames(1);
        card.Delete();

        Assert.False(card.isFilled);
        Assert.False(File.Exists(Path.Combine(rig.dataPath, "save_4.json")));
        Assert.False(card.dataContainer.activeSelf);
        Assert.True(card.emptyContainer.activeSelf);
        Assert.Same(card.newGameButton.gameObject, rig.selected);
    }

    [Fact]
    public void Load_makes_the_slot_the_game_s_progress_and_moves_on_to_the_next_scene()
    {
        using MenuRig rig = MenuRig.Saves(before: s => s.Save(MenuRig.Save(1, (12, 40f, "111"), (0, 0f, "000")), 2));
        rig.Frames(2);
        UISaveCard card = rig.saveCards[2];
        // Sends the card to the rig's nearly empty scene instead of the real level menu, which is
        // not registered here.
        card.nextScene = MenuRig.k_levelMenu;
        rig.Click(card.loadButton);

        Assert.Equal(1, rig.game.retries);
        // The level's record comes from the slot, as the rig's levels start without coins or a
        // time.
        Assert.Equal((12, 40f), (rig.game.levels[0].coins, rig.game.levels[0].time));
        Assert.True(GameLoader.instance.isLoading);
        rig.Frames(200);
        Assert.Equal(MenuRig.k_levelMenu, rig.scene);
        // Loading does not write the slot.
        Assert.Equal(MenuRig.Save(1).updatedAt, rig.saver.Load(2)!.updatedAt);
    }

    [Fact]
    public void The_keyboard_presses_the_selected_button_and_a_tap_on_empty_space_keeps_the_selection()
    {
        using MenuRig rig = MenuRig.Saves();
        rig.Frames(2);
        UISaveCard first = rig.saveCards[0];
        Assert.Same(first.newGameButton.gameObject, rig.selected);
        rig.Tap(Key.Enter);
        Assert.True(first.isFilled);
        Assert.Same(first.loadButton.gameObject, rig.selected);

        // The point is 20 pixels from the top of the screen, and the row only starts at 160, so
        // the press hits no card.
        Mouse.current.SetPosition(new System.Numerics.Vector2(640f, 20f));
        rig.Frames(1);
        Mouse.current.SetButton(MouseButton.Left, true);
        rig.Frames(1);
        Mouse.current.SetButton(MouseButton.Left, false);
        rig.Frames(2);
        Assert.Same(first.loadButton.gameObject, rig.selected);
    }

    [Fact]
    public void An_unreadable_date_shows_the_earliest_date_instead_of_failing()
    {
        using MenuRig rig = MenuRig.Saves();
        // A zone behind UTC is the hard case: the earliest date minus eight hours would fall
        // before the first date a DateTime can hold. The card has to show that date unshifted,
        // with midnight as 12:00.
        UISaveCard.s_timeZone = TimeZoneInfo.CreateCustomTimeZone("Test", TimeSpan.FromHours(-8), "Test", "Test");
        UISaveCard card = rig.saveCards[0];
        GameData data = MenuRig.Save(2);
        data.createdAt = "not a date";
        card.Fill(0, data);
        Assert.Equal("01/01/1 12:00", card.createdAt.text);
        // The other texts are still filled in, so one bad date does not stop the rest of the card.
        Assert.Equal("02", card.retries.text);
    }
}
