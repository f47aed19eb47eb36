/*
 * Checks the cards that UILevelList makes from the game's levels: their order, texts, locked state
 * and what playing one leads to. Each test opens its own MenuRig, whose callback edits the level
 * list while the menu scene is being built, so the cards already show those edits. Two frames then
 * run before the cards and the selection are read, and input goes through the rig's simulated
 * mouse and keyboard. Disposing the rig removes its save folder.
 */
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.UI;

public sealed class LevelMenuTests
{
    /// <summary>
    /// Turns the star images into one digit each, in array order, so that stars [true, false, true]
    /// read "101".
    /// </summary>
    private static string Stars(UILevelCard card) => string.Concat(card.starsImages.Select(i => i.enabled ? '1' : '0'));

    [Fact]
    public void The_list_makes_a_card_per_level_in_the_game_s_order_with_its_record()
    {
        using MenuRig rig = MenuRig.Levels(game =>
        {
            // 83.456 s is 1 minute and 23.456 s, expected as 1'23"45: the hundredths are cut off,
            // as rounding would give 46.
            game.levels[0].time = 83.456f;
            game.levels[0].coins = 7;
            game.levels[0].stars = [true, false, true];
            game.levels.Add(MenuRig.Level("Level C", "Gamma"));
        });
        rig.Frames(2);

        IReadOnlyList<UILevelCard> cards = rig.levelCards;
        Assert.Equal(["Alpha", "Beta", "Gamma"], cards.Select(c => c.title.text));
        Assert.Equal(["Level A", "Level B", "Level C"], cards.Select(c => c.scene));
        Assert.Equal("Alpha description", cards[0].description.text);
        Assert.Equal(("1'23\"45", "007", "101"), (cards[0].time.text, cards[0].coins.text, Stars(cards[0])));
        // Never finished: the formatted zero.
        Assert.Equal(("0'00\"00", "000", "000"), (cards[2].time.text, cards[2].coins.text, Stars(cards[2])));
        Assert.Same(cards[0].play.gameObject, rig.selected);
    }

    [Fact]
    public void A_locked_card_shows_its_texts_and_stars_and_a_padlock_but_its_play_button_cannot_be_pressed()
    {
        using MenuRig rig = MenuRig.Levels(game => game.levels[1].stars = [false, true, false]);
        rig.Frames(2);
        UILevelCard locked = rig.levelCards[1];
        Assert.True(locked.locked);
        Assert.False(locked.play.interactable);
        Assert.True(locked.lockedMark!.activeSelf);
        Assert.False(rig.levelCards[0].lockedMark!.activeSelf);
        Assert.Equal(("Beta", "010"), (locked.title.text, Stars(locked)));

        // Both ways in are tried: a mouse click, then Enter after trying to force the selection
        // onto the locked button.
        rig.Click(locked.play);
        locked.play.Select();
        rig.Frames(1);
        rig.Tap(Key.Enter);
        Assert.False(GameLoader.instance.isLoading);
        // The same 200 frames bring an open level up in the next test, so still being in the menu
        // after them shows that no load had begun.
        rig.Frames(200);
        Assert.Equal(MenuRig.k_menu, rig.scene);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_open_level_is_played_with_a_click_or_with_the_keyboard(bool keyboard)
    {
        using MenuRig rig = MenuRig.Levels();
        rig.Frames(2);
        UILevelCard open = rig.levelCards[0];
        if (keyboard) rig.Tap(Key.Enter);
        else rig.Click(open.play);
        Assert.True(GameLoader.instance.isLoading);
        Assert.Single(Advertising.interstitialRequests);
        rig.Frames(200);
        Assert.Equal("Level A", rig.scene);
    }

    [Fact]
    public void Unlocking_a_level_later_makes_its_card_playable_when_filled_again()
    {
        using MenuRig rig = MenuRig.Levels();
        rig.Frames(2);
        UILevelCard card = rig.levelCards[1];
        rig.game.UnlockLevelBySceneName("Level B");
        card.Fill(rig.game.levels[1]);
        Assert.True(card.play.interactable);
        Assert.False(card.lockedMark!.activeSelf);
        // Filling with null leaves the card as it was, so the title is still the one from the fill
        // before.
        card.Fill(null);
        Assert.Equal("Beta", card.title.text);
    }

    [Fact]
    public void A_game_without_levels_builds_no_card_and_says_why_nothing_is_selected()
    {
        using MenuRig rig = MenuRig.Levels(game => game.levels.Clear());
        rig.Frames(2);
        Assert.Empty(rig.levelCards);
        Assert.Null(rig.selected);
        Assert.Contains(Debug.entries, e => e.type == LogType.Warning && e.message.Contains("no levels"));
    }
}
