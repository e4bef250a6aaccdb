using PictureGen.Drawing;
using PictureGen.Pictures.Covers;
using PictureGen.Pictures.Silhouettes;
using PictureGen.Pictures.Surprises;
using Platform.UI;

namespace PictureGen.Pictures;

/// <summary>Every picture the game ships, numbered in the order the levels use them.</summary>
public static class Catalog
{
    /// <summary>The normal-mode silhouettes followed by the alternate-mode cover and surprise pairs.</summary>
    public static IReadOnlyList<Picture> All { get; } =
    [
        Silhouette(1, Strawberry.Width, Strawberry.Height, Strawberry.Render),
        Silhouette(2, CatFace.Width, CatFace.Height, CatFace.Render),
        Silhouette(3, Heart.Width, Heart.Height, Heart.Render),
        Silhouette(4, Star.Width, Star.Height, Star.Render),
        Silhouette(5, Fish.Width, Fish.Height, Fish.Render),
        Silhouette(6, Mushroom.Width, Mushroom.Height, Mushroom.Render),
        Silhouette(7, House.Width, House.Height, House.Render),
        Silhouette(8, Flower.Width, Flower.Height, Flower.Render),
        Silhouette(9, Apple.Width, Apple.Height, Apple.Render),
        Silhouette(10, Rocket.Width, Rocket.Height, Rocket.Render),
        Silhouette(11, Duck.Width, Duck.Height, Duck.Render),
        Silhouette(12, IceCream.Width, IceCream.Height, IceCream.Render),
        .. Pair(1, GiftWrap.Render, Puppy.Render),
        .. Pair(2, Curtain.Render, Cake.Render),
        .. Pair(3, Bush.Render, TreasureChest.Render),
        .. Pair(4, Bubbles.Render, Rainbow.Render),
        .. Pair(5, Clouds.Render, SpaceRocket.Render),
        .. Pair(6, Quilt.Render, Kitten.Render),
    ];

    private static Picture Silhouette(int number, int width, int height, Action<Canvas> paint) =>
        new("Texs", $"tu{number}", width, height, PictureRole.Silhouette, paint);

    // A cover and its surprise share one card size so the revealed picture sits exactly under the field.
    private static Picture[] Pair(int number, Action<Canvas> cover, Action<Canvas> surprise) =>
    [
        new("Grils", $"tu{number}", Card.Width, Card.Height, PictureRole.Cover, cover),
        new("Pics", $"tu{number}", Card.Width, Card.Height, PictureRole.Surprise, surprise),
    ];
}
