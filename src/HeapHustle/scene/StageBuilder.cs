/*
 * Assembles the running scene in code and returns the GameManager that ties it together. Build
 * sets the collision rules, then makes the camera and scenery, the play field with its island and
 * sea, the managers for drops, drawing and coins, and last the interface. Each part is created
 * first and then handed to those that need it through public fields, so the order of the steps
 * follows who refers to whom. Cover stands apart: it only picks two sky colours, by the launch
 * screen, and builds nothing.
 */
using System.Numerics;
using HeapHustle.Game;
using HeapHustle.Masterdata;
using HeapHustle.Platform;
using HeapHustle.PlayField;
using HeapHustle.Scenery;
using HeapHustle.Screens;
using HeapHustle.UI;

namespace HeapHustle.Scene;

/// <summary>Builds the one game scene: camera, sky, sea, island, the play-field managers and the overlays.</summary>
public static class StageBuilder
{
    /// <summary>The sky colours (top, bottom) the first frame will show, for the window's cover while the stage is built.</summary>
    public static (Color top, Color bottom) Cover(UIManager.Screen? launchScreen) => launchScreen == UIManager.Screen.GamePlayPvP
        ? (Color.Html(SkyBuilder.Sunset[3].colour), Color.Html(SkyBuilder.Sunset[1].colour))
        : (Color.Html(SkyBuilder.Day[2].colour), Color.Html(SkyBuilder.Day[1].colour));

    /// <summary>
    /// Needs Runtime.Current with its physics in place before the call. A null launchScreen is
    /// passed on unchanged to the interface.
    /// </summary>
    public static GameManager Build(UIManager.Screen? launchScreen = null)
    {
        var physics = Runtime.Current.Physics;
        // Each call switches off contact within one layer only: coins ignore other coins, but
        // their contact with other layers is not changed here.
        physics.SetLayerCollision(Layers.Coin, Layers.Coin, false);
        physics.SetLayerCollision(Layers.Zones, Layers.Zones, false);
        physics.SetLayerCollision(Layers.Water, Layers.Water, false);

        var cameraObject = new GameObject("Main Camera");
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = StageLayout.CameraSize;
        // The same blue as the third band of the day sky, which Cover also uses as its upper
        // colour, so a bare patch of view would blend with the daytime scene.
        camera.Background = Color.Html("#8FD6F5");
        var cameraManager = cameraObject.AddComponent<CameraManager>();
        cameraManager.camera = camera;

        var background = new GameObject("Background").AddComponent<BackgroundManager>();
        cameraManager.bgManager = background;
        // Hangs the scenery under the background object and fills in the manager's references to
        // it.
        SceneryBuilder.Build(background);

        var field = new GameObject("PlayField");
        var start = new GameObject("StartPoint", field.Transform);
        start.Transform.Position = new Vector3(0, StageLayout.Ground, 0);
        var end = new GameObject("EndPoint", field.Transform);
        end.Transform.Position = new Vector3(0, StageLayout.Goal, 0);

        BuildIsland(field.Transform);
        BuildSea(field.Transform);

        var dropManager = new GameObject("DropManager", field.Transform).AddComponent<DropManager>();
        dropManager.startPoint = start.Transform;
        // Sorting by id fixes each drop's place in the list whatever order the table yields: ids
        // 3, 1, 2 become positions 0, 1, 2 for ids 1, 2, 3.
        foreach (var id in MasterData.Drop.Keys.OrderBy(k => k))
            dropManager.drops.Add(Templates.Drop(MasterData.Drop[id].Texture));

        var drawing = new GameObject("DrawLineManager", field.Transform).AddComponent<DrawLineManager>();
        drawing.drawnObjectPrefab = Templates.Stroke();
        drawing.penSize = StageLayout.PenSize;
        // The island is on this layer too, and the top check below uses the same mask, so moving
        // an object to another layer takes it out of both.
        drawing.hitCheckLayer = LayerMask.GetMask(Layers.GameMain);
        drawing.materials.AddRange(Templates.LineMaterials());
        drawing.drawingEffect = Templates.DrawingEffect(field.Transform);
        // A touch that lands on a button or window is the interface's, never a stroke.
        drawing.isOverUi = _ => UiInput.Blocked;

        var coinManager = new GameObject("CoinManager", field.Transform).AddComponent<CoinManager>();
        coinManager.coinPrefab = Templates.Coin();

        // Built before the screens so the adverts and the consent form take the back key before the screen manager.
        AdOverlayBuilder.Build();
        var ui = OverlayBuilder.Build(launchScreen);

        // The component exists before its fields are filled, so code that runs while it is being
        // added cannot rely on them.
        var gm = new GameObject("GameManager").AddComponent<GameManager>();
        gm.uiManager = ui;
        gm.cameraManager = cameraManager;
        gm.bgManager = background;
        gm.dlManager = drawing;
        gm.dropManager = dropManager;
        gm.coinManager = coinManager;
        gm.topCheckLayer = LayerMask.GetMask(Layers.GameMain);
        gm.startPoint = start.Transform;
        gm.endPoint = end.Transform;
        // The order is banner, interstitial, rewarded. The array has no other mark of the kind, so
        // keep the positions when changing an entry.
        gm.adUnitIds = new[]
        {
            Settings.GetString("adUnitBanner", "heaphustle-banner"),
            Settings.GetString("adUnitInterstitial", "heaphustle-interstitial"),
            Settings.GetString("adUnitRewarded", "heaphustle-rewarded"),
        };
        // Closes the circle between the two managers: the interface had to exist first, so its
        // link back can only be set here.
        ui.gameManager = gm;
        return gm;
    }

    static void BuildIsland(Transform parent)
    {
        var island = new GameObject("Island", parent) { Layer = Layers.GameMain };
        var shape = DropShapes.Island;
        island.Transform.Position = new Vector3(0, StageLayout.Ground, 0);
        // The picture's top-centre is the flat top; a renderer draws around its object's centre.
        var art = new GameObject("IslandArt", island.Transform);
        // Moves the picture down by half its height so that its upper edge meets the island's
        // origin at Ground; a shape 6 units high would be centred 3 below it.
        art.Transform.LocalPosition = new Vector3(0, -shape.Height / 2, 0);
        var sprite = art.AddComponent<SpriteRenderer>();
        sprite.Sprite = Sprites.Load("Textures/Scene/" + shape.Texture);
        sprite.SortingLayer = SortingLayers.Field;
        sprite.SortingOrder = -1;
        var body = island.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Static;
        var collider = island.AddComponent<PolygonCollider2D>();
        collider.Friction = 0.8f;
        // Sets the number of outlines first, so that each index the loop fills exists. The
        // island's solid form is made of several parts, all relative to the same origin as the
        // picture.
        collider.PathCount = shape.Parts.Length;
        for (int i = 0; i < shape.Parts.Length; i++) collider.SetPath(i, shape.Parts[i]);
    }

    static void BuildSea(Transform parent)
    {
        var waterObject = new GameObject("Water", parent) { Layer = Layers.Water };
        // The object's position is the middle of the water, so half the depth below SeaLevel puts
        // the surface exactly at SeaLevel.
        waterObject.Transform.Position = new Vector3(0, StageLayout.SeaLevel - StageLayout.WaterDepth / 2, 0);
        var marker = new GameObject("WaterSize", waterObject.Transform);
        marker.Transform.LocalScale = new Vector3(StageLayout.WaterWidth * 10, StageLayout.WaterDepth * 10, 1);
        var water = waterObject.AddComponent<Water>();
        water.size = marker.Transform;
        water.watermesh = Templates.WaterSegment();
        water.splash = Templates.Splash();
        // Comes after the water is placed: the animals become its children but are set at world
        // positions, so moving the water afterwards would carry them along.
        SceneryBuilder.AddSeaLife(water);

        // Bodies count as fallen a little under the surface, so they splash first.
        Zone("DeadZone", "DeadZone", new Vector2(0, StageLayout.SeaLevel - 0.4f - 5), new Vector2(60, 10), parent);
        // Covers 12 to 16 units below the surface, while the zone above covers 0.4 to 10.4, so a
        // sinking body meets "DeadZone" first and this one after a gap of 1.6.
        Zone("RemoveZone", "RemoveZone", new Vector2(0, StageLayout.SeaLevel - 14), new Vector2(80, 4), parent);
    }

    /// <summary>
    /// Makes an invisible box that reports what enters it. Both zones share a layer, so the tag is
    /// what tells them apart.
    /// </summary>
    static void Zone(string name, string tag, Vector2 centre, Vector2 size, Transform parent)
    {
        var go = new GameObject(name, parent) { Tag = tag, Layer = Layers.Zones };
        go.Transform.Position = new Vector3(centre, 0);
        var box = go.AddComponent<BoxCollider2D>();
        // Without this the box would be solid and bodies would come to rest on it instead of
        // passing through.
        box.IsTrigger = true;
        box.Size = size;
    }

}
