using Rudu.Game.Match;
using static Rudu.Game.PawnColor;

namespace Rudu.Game.Tests.Match;

/// <summary>
/// The legal moves of a roll are a pick from the seat's unfinished pawns that is copied out only when someone looks
/// at it: whatever happens to either set afterwards, the set reads as the pawns that were legal for the roll.
/// </summary>
public class PawnSetTests
{
    readonly Dictionary<PawnColor, RulesFixture.Track> _tracks;

    public PawnSetTests()
    {
        (_, _tracks) = RulesFixture.Board(52, 6, false, new[] { 1, 9, 14, 22 }, (RED, 1), (BLUE, 14));
    }

    /// <summary>A seat of four: pawns 0 and 2 on the path, 1 and 3 in the house, so a 3 makes 0 and 2 legal.</summary>
    SeatRules SeatWithTwoOut()
    {
        var seat = RulesFixture.Seat(_tracks[RED], 4);
        seat.allPawns[0].ForcePlace(5);
        seat.allPawns[2].ForcePlace(12);
        return seat;
    }

    static PawnState[] Read(PawnSet set) => set.ToArray();

    public static TheoryData<string> Changes => new() { "remove", "add", "clear", "insert", "set", "picked again, then removed" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_to_the_source_after_the_pick_leaves_the_picked_pawns_as_they_were(string change)
    {
        var seat = SeatWithTwoOut();
        var source = seat.currentPawns;
        var legal = new PawnSet();
        seat.GetActivePawns(3, legal);
        var expected = new[] { seat.allPawns[0], seat.allPawns[2] };
        var stranger = new PawnState(BLUE, 0);
        switch (change)
        {
            case "remove": source.Remove(seat.allPawns[0]); break;
            case "add": source.Insert(0, stranger); break;
            case "clear": source.Clear(); break;
            case "insert": source.Insert(1, stranger); break;
            case "set": source[2] = stranger; break;
            case "picked again, then removed": // another set now picks from the same pawns, and then they change
                seat.GetActivePawns(6, new PawnSet());
                source.Remove(seat.allPawns[0]);
                break;
        }
        Assert.Equal(2, legal.Count);
        Assert.Equal(expected, Read(legal));
    }

    [Fact]
    public void Every_way_of_reading_a_pick_gives_the_legal_pawns_in_order()
    {
        var seat = SeatWithTwoOut();
        seat.BeginRoll(3);
        var set = seat.ActivePawns;
        Assert.Equal(2, set.Count);
        Assert.Same(seat.allPawns[2], set[1]);
        seat.BeginRoll(3);
        bool has2 = set.Contains(seat.allPawns[2]), has1 = set.Contains(seat.allPawns[1]);
        Assert.True(has2);
        Assert.False(has1);
        seat.BeginRoll(3);
        Assert.Equal(1, set.IndexOf(seat.allPawns[2]));
        seat.BeginRoll(3);
        var copy = new PawnState[2];
        set.CopyTo(copy, 0);
        Assert.Equal(new[] { seat.allPawns[0], seat.allPawns[2] }, copy);
        seat.BeginRoll(3);
        var other = new PawnSet();
        other.AddRange(set);
        Assert.Equal(copy, Read(other));
        // A six: every pawn is legal; then a 3 again makes the same set the two pawns out.
        seat.BeginRoll(6);
        Assert.Equal(seat.allPawns.ToArray(), Read(set));
        seat.BeginRoll(3);
        Assert.Equal(copy, Read(set));
    }

    [Fact]
    public void Changing_a_pick_copies_it_first()
    {
        var seat = SeatWithTwoOut();
        seat.BeginRoll(3);
        var set = seat.ActivePawns;
        set.Add(seat.allPawns[3]);
        Assert.Equal(new[] { seat.allPawns[0], seat.allPawns[2], seat.allPawns[3] }, Read(set));
        seat.BeginRoll(3);
        set.RemoveAt(0);
        Assert.Equal(new[] { seat.allPawns[2] }, Read(set));
        Assert.Equal(4, seat.currentPawns.Count); // the source is untouched
        seat.BeginRoll(1);
        set.Clear();
        Assert.Empty(set);
        Assert.Empty(Read(set));
    }

    [Fact]
    public void A_finished_pawn_leaves_the_seat_but_stays_among_the_legal_moves_of_its_roll()
    {
        var seat = SeatWithTwoOut();
        var near = seat.allPawns[2];
        near.ForcePlace(near.TotalMoveCount - 3);
        seat.BeginRoll(3);
        near.MoveNow(3, out bool won);
        Assert.True(won);
        seat.PawnFinished(near);
        Assert.Equal(3, seat.currentPawns.Count);
        Assert.Equal(new[] { seat.allPawns[0], near }, Read(seat.ActivePawns));
    }
}
