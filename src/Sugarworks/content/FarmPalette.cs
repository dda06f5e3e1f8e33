/*
 * Holds the colours as static readonly values, set once when the class is first used and read
 * directly, as the shop title does with White. The two arrays are looked up by position, so
 * reordering or removing an entry shifts the colours of whatever index follows it. The fields
 * cannot be reassigned, but array elements still can be, and a write there would reach every
 * reader. No field is built from another, so their order in the class is free.
 */
using Sugarworks.Platform;

namespace Sugarworks.Content;

/// <summary>The farm's colours: bright candy tones, one flavour colour per ingredient.</summary>
public static class FarmPalette
{
    /// <summary>
    /// Flavour colours in flavour order: strawberry, orange, honey, lemon, blueberry, gold. Each stands
    /// apart by hue or lightness: crimson, orange, deep amber, lime, violet-blue, bright gold.
    /// </summary>
    public static readonly Color[] Flavours =
    {
        Color.FromHex("#F0284F"),
        Color.FromHex("#FF5A0C"),
        Color.FromHex("#C98800"),
        Color.FromHex("#8FDB2E"),
        Color.FromHex("#5A4BF2"),
        Color.FromHex("#FFE840"),
    };

    /// <summary>Body colour of each machine, in machine (product) order.</summary>
    public static readonly Color[] Machines =
    {
        Color.FromHex("#FF8FC7"),
        Color.FromHex("#B79CFF"),
        Color.FromHex("#7FD4FF"),
        Color.FromHex("#FFB27A"),
        Color.FromHex("#A8765C"),
        Color.FromHex("#7EE0A6"),
    };

    /// <summary>
    /// Each use has its own field even where values coincide: RoadLine, Fence, PlacePad, White, Hat
    /// and UiText are all #FFFFFF, so one can be recoloured without touching the others.
    /// </summary>
    public static readonly Color Grass = Color.FromHex("#7CCB5B");
    public static readonly Color GrassDark = Color.FromHex("#5FAF45");
    public static readonly Color Soil = Color.FromHex("#9A6A43");
    public static readonly Color ShopFloor = Color.FromHex("#FBD3E4");
    public static readonly Color YardFloor = Color.FromHex("#F3E6C8");
    public static readonly Color Road = Color.FromHex("#6E6A75");
    public static readonly Color RoadLine = Color.FromHex("#FFFFFF");
    public static readonly Color Fence = Color.FromHex("#FFFFFF");
    public static readonly Color FenceCap = Color.FromHex("#FF7BAC");
    public static readonly Color PlacePad = Color.FromHex("#FFFFFF");
    public static readonly Color Wood = Color.FromHex("#D9A066");
    public static readonly Color WoodDark = Color.FromHex("#A8703F");
    public static readonly Color Trunk = Color.FromHex("#8A5A33");
    public static readonly Color Leaves = Color.FromHex("#49B649");
    public static readonly Color LeavesLight = Color.FromHex("#6CD66C");
    public static readonly Color Metal = Color.FromHex("#C9D1DC");
    public static readonly Color MetalDark = Color.FromHex("#59616E");
    public static readonly Color Conveyor = Color.FromHex("#3B3F4A");
    public static readonly Color Tyre = Color.FromHex("#2B2B33");
    public static readonly Color Glass = Color.FromHex("#BFE9FF");
    public static readonly Color TruckCab = Color.FromHex("#FF5A5F");
    /// <summary>
    /// The shop title reads this field directly, so changing it recolours the title too.
    /// </summary>
    public static readonly Color White = Color.FromHex("#FFFFFF");
    public static readonly Color Cream = Color.FromHex("#FFF3D6");
    public static readonly Color Chocolate = Color.FromHex("#6B3E26");
    public static readonly Color Dough = Color.FromHex("#E9B872");
    public static readonly Color Coin = Color.FromHex("#FFC83D");
    public static readonly Color Skin = Color.FromHex("#F4C7A1");
    public static readonly Color PlayerShirt = Color.FromHex("#FF5C8A");
    public static readonly Color Trousers = Color.FromHex("#3D5A80");
    public static readonly Color Hat = Color.FromHex("#FFFFFF");
    public static readonly Color Marker = Color.FromHex("#FFE14D");
    public static readonly Color Recycle = Color.FromHex("#3BB273");
    public static readonly Color Hay = Color.FromHex("#E8C766");
    public static readonly Color Flower = Color.FromHex("#FF6FB5");
    public static readonly Color FlowerCentre = Color.FromHex("#FFE066");
    /// <summary>
    /// These four use fractions from 0 to 1 instead of hex pairs, because they need a fourth
    /// component below 1 and the six-digit strings have room for three. Multiply by 255 to compare:
    /// CoinMat's 1, 0.74, 0.08 is about 255, 189, 20.
    /// </summary>
    public static readonly Color TouchMat = new(0.3f, 0.22f, 0.42f, 0.24f);
    public static readonly Color TouchMatLit = new(0.49f, 0.95f, 0.6f, 0.9f);
    public static readonly Color CoinMat = new(1f, 0.74f, 0.08f, 0.62f);
    public static readonly Color UiPanel = new(0.12f, 0.08f, 0.18f, 0.55f);
    public static readonly Color UiText = Color.FromHex("#FFFFFF");
}
