using System.Numerics;
using Rudu.Engine;

namespace Rudu.Game.Match;

/// <summary>The templates of the match's scene objects: a pawn and a seat.</summary>
public static class MatchObjects
{
    /// <summary>
    /// A new pawn: its holder with the picture, the hint copy and the selection marker, and its capture burst.
    /// Initialise it with <see cref="Pawn.Setup"/> and <see cref="Pawn.Init"/>.
    /// </summary>
    public static Pawn NewPawn(Transform? parent = null)
    {
        var go = new GameObject("Pawn", parent?.gameObject);
        var holder = new GameObject("Holder", go);

        var marker = new GameObject("Active", holder).AddComponent<SpriteRenderer>();
        marker.sprite = MatchArt.Marker();
        marker.sortingLayerName = "Pawn";
        marker.size = new Vector2(1.05f, 1.05f);
        marker.gameObject.SetActive(false);

        var picture = new GameObject("Picture", holder).AddComponent<SpriteRenderer>();
        picture.sortingLayerName = "Pawn";
        picture.sortingOrder = 1;

        var hint = new GameObject("Hint", holder).AddComponent<SpriteRenderer>();
        hint.sortingLayerName = "Pawn";
        hint.color = Color.White.WithAlpha(0.5f);
        hint.gameObject.SetActive(false);

        var burst = new GameObject("SkullExplosion", go).AddComponent<BurstEffect>();
        burst.colors = new[] { Color.FromHex("#ffd34d"), Color.White, Color.FromHex("#ff6b4a") };
        burst.count = 12;
        burst.size = 0.12f;

        var pawn = go.AddComponent<Pawn>();
        pawn.m_Holder = holder.transform;
        pawn.m_PawnSpriteRenderer = picture;
        pawn.m_PawnHint = hint;
        pawn.m_AtiveImage = marker;
        pawn.SkullExplosion = burst;
        return pawn;
    }

    /// <summary>A new seat object.</summary>
    public static GamePlay.Player NewPlayer(Transform? parent = null)
    {
        var go = new GameObject("Player", parent?.gameObject);
        return go.AddComponent<GamePlay.Player>();
    }
}
