using System.Globalization;
using System.Numerics;
using MergeLane.Engine;
using MergeLane.Engine.UI;
using MergeLane.Game;

namespace MergeLane.Desktop;

/// <summary>
/// Test scenes (option --gallery): every hero level 1..72 side by side as its skeleton figure playing "idle", each
/// on a slot with its level number, in the real window (no server, table or record is used); or, with
/// "--gallery views" and "--view NAME", the screens of the game with a fixture player (<see cref="ViewGallery"/>).
/// </summary>
internal static class Gallery
{
    public const string Option = "--gallery";
    public const string SceneName = "gallery";
    public const int FirstLevel = 1;
    public const int LastLevel = 72;
    private const int Columns = 8;
    /// <summary>
    /// Top and Bottom bound the grid vertically, with y growing upwards; the title at 610 sits
    /// above it.
    /// </summary>
    private const float Top = 575f;
    private const float Bottom = -630f;
    private const float ColumnStep = 88f;
    private const float FigureScale = 0.72f;

    /// <summary>The error of a gallery option that names no view or no gallery, or none.</summary>
    public static string? CheckOptions(List<string> extra)
    {
        foreach (var v in CommandLine.Values(extra, "--view"))
            if (!ViewGallery.AllViews().Contains(ViewFixtures.SplitVariant(v).Name))
                return "--view: no view named \"" + v + "\"; views: " + string.Join(", ", ViewGallery.AllViews());
        foreach (var g in CommandLine.Values(extra, Option))
            if (g is not ("" or "heroes" or "views")) return "--gallery takes heroes or views, not \"" + g + "\"";
        return null;
    }

    /// <summary>Registers and loads a gallery when the command line asks for one; false otherwise.</summary>
    public static bool TryStart(List<string> extra, bool audit)
    {
        var view = CommandLine.Values(extra, "--view");
        var gallery = CommandLine.Values(extra, Option);
        if (view.Count > 0 || (gallery.Count > 0 && gallery[^1] == "views"))
        {
            // the screens: one view, or the index of every view, with a fixture player
            ViewGallery.Start(view.Count > 0 ? view[^1] : null, audit);
            return true;
        }
        if (gallery.Count == 0) return false;
        SceneManager.Register(SceneName, Build);
        SceneManager.LoadSceneNow(SceneName);
        return true;
    }

    private static void Build()
    {
        var canvas = Ui.Node(null, "Canvas", w: Transform.DesignWidth, h: Transform.DesignHeight).Transform;
        var bg = Ui.Image(canvas, "GalleryBg", "ui_bg_main", w: 0, h: 0);
        Ui.Fill(bg.Transform);
        Ui.Label(canvas, "Title", "英雄 " + FirstLevel + "-" + LastLevel, 40, Ui.TextWhite, w: 600, h: 60, y: 610, outline: true);

        var count = LastLevel - FirstLevel + 1;
        var rows = (count + Columns - 1) / Columns;
        var rowStep = (Top - Bottom) / rows;
        var missing = 0;
        for (var i = 0; i < count; i++)
        {
            var level = FirstLevel + i;
            var x = (i % Columns - (Columns - 1) / 2f) * ColumnStep;
            var y = Top - rowStep * (i / Columns + 0.5f);
            var name = level.ToString(CultureInfo.InvariantCulture);
            var slot = Ui.Image(canvas, "Hero" + name, "ui_slot", w: ColumnStep - 6, h: rowStep - 6, x: x, y: y);
            slot.Type = ImageType.Sliced;

            var figure = Ui.Node(slot.Transform, "Figure", w: 10, h: 10, y: -rowStep / 2 + 30);
            figure.Transform.LocalScale = new Vector3(FigureScale, FigureScale, 1);
            var anim = figure.AddComponent<SkeletonAnimation>();
            anim.DataPath = "hero/" + name + "/" + name + "_SkeletonData";
            anim.StartingAnimation = "idle";
            anim.StartingLoop = true;
            anim.Initialize();
            if (anim.Data == null)
            {
                missing++;
                Log.Error("gallery: no skeleton for hero level " + name + " (" + anim.DataPath + ")");
                Ui.Label(slot.Transform, "Missing", "?", 40, Ui.TextRed, w: 60, h: 60, outline: true);
            }

            var badge = Ui.Image(slot.Transform, "Level", "ui_level_badge", w: 48, h: 28, y: -rowStep / 2 + 14);
            badge.Type = ImageType.Sliced;
            Ui.Label(badge.Transform, "LevelLabel", name, 22, Ui.TextWhite, w: 48, h: 28, outline: true);
        }
        Log.Info($"gallery: heroes {FirstLevel}..{LastLevel}, {missing} without a skeleton");
    }
}
