/*
 * Checks where emojis appear in a running match: the seat bubbles, the menu in the corner and the
 * pins over pawns. Each test starts a match on its own MatchHost, triggers an emoji through
 * MatchEmoji, the menu or a bubble, then runs the host for some frames or seconds and reads what
 * shows. Seat 0 is the person and the other seats of a computer match are bots, which is why the
 * tests treat index 0 apart. Reactions and answers come by chance, so those tests count over many
 * tries and accept a range.
 */
using Rudu.Engine;
using Rudu.Engine.UI;
using Rudu.Game.Match;
using Rudu.Game.Tests.MatchFlow;

namespace Rudu.Game.Tests.MatchExtras;

/// <summary>The emoji menu, the seat bubbles, the computer seats' reactions and the pawn pins in a match.</summary>
public sealed class EmojiTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one gets a fresh host. The
    /// fixed seed is there to keep the chance-based counts below repeatable.
    /// </summary>
    readonly MatchHost _h = new(23);

    public void Dispose() => _h.Dispose();

    GameplayManager StartComputer()
    {
        var m = _h.Start(LobbyMatchButtons.Selection(4, PlayerType.COMPUTER));
        _h.Style = HumanStyle.Never;
        return m;
    }

    /// <summary>
    /// The null-forgiving marks check nothing at run time: a seat without extras gives null here
    /// and fails at the caller's first use.
    /// </summary>
    static SeatPanelExtras Extras(GameplayManager m, Rudu.Game.Match.GamePlay.Player seat) => ((PlayerUI)m.PanelOf(seat)!).Extras()!;

    /// <summary>
    /// Searches inactive children too and then filters on the copy's own state, so a copy left
    /// switched on still counts when the bubble around it is hidden. That makes the later count of
    /// zero mean that the copy is gone and not just out of sight.
    /// </summary>
    static int LiveCopies(EmojiHolder h) => h.GetComponentsInChildren<EmojiAnimation>(true).Count(e => e.IsAlive && e.gameObject.activeSelf);

    [Fact]
    public void A_capture_reaction_never_shows_on_the_persons_panel_and_shows_on_a_computer_seat_about_half_the_time()
    {
        var m = StartComputer();
        var me = m.GetPlayer(0)!;
        var bot = m.GetPlayer(2)!;
        var mine = Extras(m, me);
        int botShown = 0;
        const int tries = 60;
        for (int i = 0; i < tries; i++)
        {
            MatchEmoji.React(me.PawnColor, EmojiType.CRY, EmojiType.ANGRY);
            _h.Host.RunFrames(1);
            Assert.False(mine.BubbleShown, "a reaction for the person's colour");
            // The bot gets the same two moods as the person, so the colour is the only difference
            // between the two calls.
            var bubble = Extras(m, bot);
            MatchEmoji.React(bot.PawnColor, EmojiType.CRY, EmojiType.ANGRY);
            _h.Host.RunFrames(1);
            if (bubble.BubbleShown)
            {
                botShown++;
                Assert.Contains(bubble.BubbleEmoji!.emojiType, new[] { EmojiType.CRY, EmojiType.ANGRY });
            }
            // Let every bubble and chained reaction run out before the next try.
            _h.Host.RunSeconds(6.5f);
            Assert.False(mine.BubbleShown, "a chained reaction on the person's panel");
        }
        // Of 60 tries this accepts 12 to 48, a wide band around the expected 30. It fails for a
        // bot that hardly reacts as well as for one that nearly always does.
        Assert.InRange(botShown, tries / 5, tries * 4 / 5);
    }

    [Fact]
    public void A_whole_online_match_never_puts_a_computer_reaction_on_the_persons_panel()
    {
        var s = LobbyMatchButtons.Selection(4, PlayerType.ONLINE);
        s.entryFeeAmount = 0;
        var m = _h.Start(s);
        var mine = Extras(m, m.GetPlayer(0)!);
        int captures = 0;
        m.allPlayers.ForEach(p => p.OnPawnKillEvent += (_, k) => captures++);
        // The condition is also the check: the person's bubble is tested each time Play evaluates
        // it, not just at the end. A match that finishes with fewer than three captures ends the
        // loop too.
        _h.Play(() =>
        {
            Assert.False(mine.BubbleShown);
            return captures >= 3 || m.isGameOver;
        }, 900, "three captures");
    }

    [Fact]
    public void Sending_an_emoji_closes_the_menu_shows_it_on_the_persons_bubble_and_sometimes_gets_an_answer()
    {
        var m = StartComputer();
        var menu = m.emojiManager!;
        _h.Host.RunSeconds(0.5f);
        Assert.True(menu.IsShown);
        var mine = Extras(m, m.GetPlayer(0)!);
        var bots = m.allPlayers.Where(p => p.PlayerIndex != 0).Select(p => Extras(m, p)).ToList();
        int answered = 0;
        const int sends = 30;
        for (int i = 0; i < sends; i++)
        {
            // Starts each send from quiet bubbles, so a bot bubble seen afterwards can be taken as
            // the answer to this send.
            _h.Host.RunUntil(() => !bots.Any(b => b.BubbleShown) && !mine.BubbleShown, 10, "quiet bubbles");
            _h.Host.Click(((RectTransform)menu.emojiButton!.transform).GetCanvasCenter());
            _h.Host.RunSeconds(0.6f);
            Assert.True(menu.IsMenuOpen);
            // The remainder walks through the emojis in turn and wraps round: with 8 of them, send
            // 9 picks number 1 again.
            var pick = menu.activeEmojis[i % menu.activeEmojis.Count];
            _h.Host.Click(((RectTransform)pick.transform).GetCanvasCenter());
            Assert.False(menu.IsMenuOpen);
            Assert.True(mine.BubbleShown);
            Assert.Equal(pick.index, mine.BubbleEmoji!.index);
            // A value of -1 means no answer yet. Just the first bot bubble is timed; later ones in
            // the same window are ignored.
            float t0 = Time.unscaledTime, first = -1;
            // The window runs past the 2.7 seconds allowed below, so an answer that comes slightly
            // late fails the range check instead of passing as no answer.
            while (Time.unscaledTime - t0 < 3.2f)
            {
                _h.Host.RunFrames(1);
                if (first < 0 && bots.Any(b => b.BubbleShown)) first = Time.unscaledTime - t0;
            }
            if (first >= 0)
            {
                answered++;
                Assert.InRange(first, 0.9f, 2.7f);
            }
        }
        // Between 3 and 21 of the 30 sends may be answered, so both a silent table and one that
        // nearly always replies fail.
        Assert.InRange(answered, 3, 21);
    }

    [Fact]
    public void Escape_closes_the_open_menu_before_the_quit_dialog_sees_it()
    {
        var m = StartComputer();
        var menu = m.emojiManager!;
        _h.Host.RunSeconds(0.5f);
        _h.Host.Click(((RectTransform)menu.emojiButton!.transform).GetCanvasCenter());
        _h.Host.RunSeconds(0.6f);
        Assert.True(menu.IsMenuOpen);
        _h.Host.PressKey(Key.Escape);
        // The wait gives a quit dialog time to appear, so its absence below shows that the menu
        // used up the key press.
        _h.Host.RunSeconds(0.5f);
        Assert.False(menu.IsMenuOpen);
        Assert.False(ConfirmationMenu.Instance!.IsShown);
        // With the menu closed the back key asks to quit as before.
        _h.Host.PressKey(Key.Escape);
        _h.Host.RunSeconds(0.5f);
        Assert.True(ConfirmationMenu.Instance.IsShown);
    }

    [Fact]
    public void Each_show_clears_the_holder_first_so_one_copy_lives_at_a_time()
    {
        var m = StartComputer();
        var bubble = Extras(m, m.GetPlayer(1)!);
        var holder = bubble.emojiHolder!;
        // Shows by number, by mood and with -1 follow each other with no frame between them, so
        // the first two copies must be gone after the single frame below.
        bubble.ShowEmoji(2);
        bubble.ShowEmoji(new[] { EmojiType.SAD });
        bubble.ShowEmoji(-1);
        _h.Host.RunFrames(1);
        Assert.Equal(1, LiveCopies(holder));
        // Counts the raw children as well, because LiveCopies would skip a dead or inactive copy
        // still attached to the holder.
        Assert.Single(holder.gameObject.Children);
        // The bubble ends after its 3 seconds and nothing accumulates.
        _h.Host.RunSeconds(4f);
        Assert.False(bubble.BubbleShown);
        Assert.Equal(0, LiveCopies(holder));
    }

    [Fact]
    public void The_holder_finds_templates_by_number_and_mood_and_refuses_the_rest()
    {
        var m = StartComputer();
        var holder = Extras(m, m.GetPlayer(1)!).emojiHolder!;
        int n = holder.emojiAnimations.Length;
        Assert.Equal(EmojiCatalogue.Entries.Length, n);
        // The two ends differ: -1 still yields an animation, while the first number past the end
        // yields null.
        Assert.NotNull(holder.GetEmojiAnimation(-1));
        Assert.Null(holder.GetEmojiAnimation(n));
        Assert.Equal(3, holder.GetEmojiAnimation(3)!.index);
        foreach (var mood in new[] { EmojiType.IDLE, EmojiType.HAPPY, EmojiType.ANGRY, EmojiType.SAD, EmojiType.CRY })
        {
            var e = holder.GetRandomEmojiAnimation(new[] { mood })!;
            Assert.Equal(mood, e.emojiType);
            Assert.True(e.frames.Length >= 3, "an animated face has a few frames");
        }
        Assert.Null(holder.GetRandomEmojiAnimation(new[] { EmojiType.NONE }));
        Assert.Null(holder.GetRandomEmojiAnimation(Array.Empty<EmojiType>()));
        // Nothing is asserted after this call; the test passes if it does not throw on a holder
        // that has shown nothing.
        holder.AllDeactivate();
    }

    [Fact]
    public void A_pending_answer_ends_with_the_board_scene()
    {
        var m = StartComputer();
        var errors = new List<string>();
        var previous = Log.Sink;
        // The log sink is static and shared by the whole process, so it is put back in the finally
        // block even when an assertion fails.
        Log.Sink = (level, msg) => { if (level == "error") errors.Add(msg); };
        try
        {
            // Leaves an answer pending while the scene changes. The three seconds run in the lobby
            // go past the 2 given here, so a leftover answer would have come due and could log an
            // error.
            m.emojiManager!.RandomEmojiShow(1f, 2f, PlayerPosition.NONE);
            SceneController.LoadScene(SceneType.LOBBY, null, null);
            _h.Host.RunUntil(MatchHost.InLobby, 20, "the lobby");
            _h.Host.RunSeconds(3f);
            Assert.Null(EmojiManager.Instance);
            Assert.Null(MatchEmoji.SeatHandler);
            Assert.Empty(errors);
        }
        finally
        {
            Log.Sink = previous;
        }
    }

    [Fact]
    public void A_pawn_pin_pops_up_over_its_pawn_and_goes_after_a_moment()
    {
        var m = StartComputer();
        var pawn = m.GetPlayer(1)!.allPawns[0];
        MatchEmoji.ShowOnPawn(pawn, EmojiType.SAD, EmojiType.CRY);
        _h.Host.RunSeconds(0.5f);
        var pins = Runtime.Current.Scenes.FindObjectOfType<EmojiPins>()!;
        var pin = pins.Pins[pawn];
        Assert.True(pin.IsShown);
        var shown = pin.emojiHolder!.currentEmoji!;
        Assert.Contains(shown.emojiType, new[] { EmojiType.SAD, EmojiType.CRY });
        var at = ((RectTransform)pin.transform).GetCanvasCenter();
        var foot = Camera.main!.WorldToCanvasPoint(pawn.transform.position);
        // Canvas Y grows downwards here, so a positive difference puts the pin above the pawn, by
        // 20 to 200 units. Sideways it may be off by at most 10.
        Assert.InRange(foot.Y - at.Y, 20f, 200f);
        Assert.InRange(MathF.Abs(foot.X - at.X), 0f, 10f);
        _h.Host.RunSeconds(1.5f);
        Assert.False(pin.IsShown);
    }

    [Fact]
    public void Pass_and_play_has_no_emoji_corner_and_capture_reactions_do_nothing()
    {
        var m = _h.Start(LobbyMatchButtons.Selection(4, PlayerType.PVP));
        _h.Host.RunFrames(2);
        Assert.False(m.emojiManager!.gameObject.activeSelf);
        Assert.Null(EmojiManager.Instance);
        // Repeats the call because a reaction shows just part of the time even where it is
        // allowed; a single quiet call would prove little.
        for (int i = 0; i < 10; i++) MatchEmoji.React(m.GetPlayer(1)!.PawnColor, EmojiType.CRY);
        _h.Host.RunFrames(2);
        Assert.All(m.allPlayers, p => Assert.False(Extras(m, p).BubbleShown));
    }
}
