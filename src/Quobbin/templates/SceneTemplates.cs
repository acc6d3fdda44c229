using System.Numerics;
using Quobbin.Art;
using Quobbin.Core;
using Quobbin.Game.Common;
using Quobbin.Game.Scenes;
using Quobbin.Platform;

namespace Quobbin.Templates;

/// <summary>The scenes of the game, each built by code under an inactive root and then switched on.</summary>
public static class SceneTemplates
{
    public const string GAME_SCENE = "GameScene";

    public const string HOME_SCENE = "HomeScene";

    public const string LEVEL_SCENE = "LevelScene";

    /// <summary>Half the visible world height; the board's size is chosen against it.</summary>
    public const float CAMERA_SIZE = 9.6f;

    /// <summary>The app root: configuration, lives, coins and the level to play.</summary>
    public static Prefab AppRoot() => new("PuzzleMatchManager", obj =>
    {
        obj.AddComponent<PuzzleMatchManager>();
        obj.AddComponent<LivesSystem>();
        obj.AddComponent<CoinsSystem>();
    });

    /// <summary>The app-wide objects every scene brings along; copies beyond the first destroy themselves.</summary>
    public static void AddAppObjects()
    {
        var loader = new GameObject("Loader");
        loader.SetActive(false);
        loader.AddComponent<Loader>().gameManager = AppRoot();
        loader.SetActive(true);

        new GameObject("SetupManager").AddComponent<SetupManager>();
        new GameObject("PlayfabManager").AddComponent<PlayfabManager>();
        SoundTemplates.AddSoundObjects();
        KeyboardTemplates.AddPopupFocus();
    }

    public static Camera AddCamera()
    {
        var obj = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = obj.AddComponent<Camera>();
        camera.orthographicSize = CAMERA_SIZE;
        camera.backgroundColor = Palette.BackgroundBottom;

        // A soft gradient behind the world, large enough for the tallest and widest views.
        var backdrop = new GameObject("Backdrop", obj.transform);
        var spriteRenderer = backdrop.AddComponent<SpriteRenderer>();
        spriteRenderer.sprite = GameArt.Backdrop;
        spriteRenderer.sortingLayerName = "Background";
        var size = spriteRenderer.sprite.size;
        backdrop.transform.localScale = new Vector3(14f / size.X, CAMERA_SIZE * 2.05f / size.Y, 1f);
        obj.AddComponent<CameraFraming>().Follow(camera, spriteRenderer, GameArt.BackdropWide);
        return camera;
    }

    /// <summary>The mask that hides pieces above the board's top edge, kept on the board as it is laid out.</summary>
    private static void AddBoardMask(GameScene scene)
    {
        var obj = new GameObject("BoardMask");
        obj.AddComponent<BoardEdgeMask>().board = scene;
    }

    public static void BuildGameScene()
    {
        AddAppObjects();
        var camera = AddCamera();

        var location = new GameObject("LevelLocation");
        location.transform.position = new Vector3(0f, -0.5f, 0f);

        var pools = PieceTemplates.BuildPools();
        var canvas = Canvas.Create("Canvas");
        var hud = HudTemplates.Build(canvas.transform);

        var sceneObject = new GameObject(GAME_SCENE);
        sceneObject.SetActive(false);
        var scene = sceneObject.AddComponent<GameScene>();
        scene.canvas = canvas;
        scene.gamePools = pools;
        scene.gameUi = hud;
        scene.scoreTextPool = HudTemplates.ScoreTextPool(canvas.transform);
        scene.goalTemplate = HudTemplates.GoalElement();
        scene.levelLocation = location.transform;
        scene.backgroundSprite = GameArt.BackgroundTile;
        scene.backgroundColor = Palette.BoardBackground;
        scene.blockFallSpeed = 0.3f;
        scene.gameSounds.AddRange(Sounds.GameSounds);
        BoosterTemplates.AddInGameBoosters(canvas.transform, scene);
        FlowTemplates.SettingsButton(scene);
        KeyboardTemplates.AddBoardHover(scene);
        EffectTemplates.Attach(scene);
        camera.GetComponent<CameraFraming>()!.board = scene;
        AddBoardMask(scene);
        sceneObject.SetActive(true);
    }
}
