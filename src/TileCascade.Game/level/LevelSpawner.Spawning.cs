using TileCascade.Chain;
using TileCascade.Progress;

namespace TileCascade.Levels;

public sealed partial class LevelSpawner
{
    const float FLOOR_LENGTH = 50f;
    // The hills keep clear of the track and its ledges, and go on past the end piece to the horizon.
    const float TERRAIN_FROM_MIDDLE = 5f;
    const float TERRAIN_BEYOND_END = 60f;
    // Past the end piece the hills close across the track's line and climb away, so the level ends
    // in a valley's head rather than at the edge of the world.
    const float END_PIECE_LENGTH = 6f;
    const float CLOSING_RISE = 8f;

    [NotCopied]
    public MeshRenderer?[] floors = [];

    /// <summary>When set, every level built is these tiles and the finish instead of a level of the table: the tile check plays one tile at a time.</summary>
    public (Type Kind, int Template)[]? tilesOverride;

    int currentTile;
    int currentLevel;
    readonly List<SceneObject> placed = [];
    readonly List<PickableSpawner> spawners = [];

    /// <summary>Builds level <paramref name="level"/> (taken modulo the table), replacing the one before.</summary>
    public void SpawnLevel(int level)
    {
        int index = level % levels.Length;
        if (levelHolder == null)
            levelHolder = Scene.CreateObject("Level Holder");
        else
            CleanLevel();

        Vector3 pos = offset;
        currentTile = 0;
        currentLevel = index;
        placed.Clear();
        if (tilesOverride != null)
        {
            foreach ((Type kind, int template) in tilesOverride)
                PlaceTile(ref pos, kind, template);
            PlaceFinish(ref pos);
        }
        else
        {
            for (int i = 0; i <= levels[index].Length; i++)
                SpawnNextTile(ref pos, Type.Undefined);
        }

        SpawnFloors(pos.Z);
        SpawnTerrain(pos.Z, index);

        SkinManager.Changed -= SkinManager_Changed;
        SkinManager.Changed += SkinManager_Changed;
        // The scheme was applied before this level existed; its floor takes the scheme's colour now.
        SkinManager_Changed();

        if (end != null)
            Scene.Instantiate(end, new Vector3(0, 0, pos.Z), end.LocalRotation, levelHolder);

        GiveKey();
        // The level before is garbage now, and the transition hides a collection's pause.
        Scene.CollectionDue = true;
    }

    void SpawnNextTile(ref Vector3 pos, Type type)
    {
        int[] slots = levels[currentLevel];
        if (currentTile > slots.Length)
            return;
        if (currentTile < slots.Length)
        {
            int v = slots[currentTile];
            if (type == Type.Undefined)
                type = levelPatterns[currentLevel % levelPatterns.Length][currentTile];
            switch (type)
            {
                case Type.Curve or Type.Unique or Type.Epic or Type.Pre or Type.Interactive or Type.Filler:
                    PlaceTile(ref pos, type, v);
                    currentTile++;
                    break;
                case Type.Finish:
                    PlaceFinish(ref pos);
                    break;
                default:
                    currentTile++;
                    break;
            }
        }
        if (currentTile == slots.Length)
            PlaceFinish(ref pos);
    }

    void PlaceTile(ref Vector3 pos, Type type, int template)
    {
        float half = LengthOf(type) / 2f;
        pos.Z += half;
        placed.Add(Scene.Instantiate(TemplatesOf(type)[template], pos, Quaternion.Identity, levelHolder));
        pos.Z += half;
    }

    void PlaceFinish(ref Vector3 pos)
    {
        pos.Z += FINISH / 2f;
        if (finish != null)
            placed.Add(Scene.Instantiate(finish, pos, Quaternion.Identity, levelHolder));
        pos.Z += FINISH / 2f;
        currentTile++;
    }

    /// <summary>Strips of floor under the whole level, each 50 long (the last one shorter), from z −50 to the level's far end.</summary>
    void SpawnFloors(float a)
    {
        if (floor == null)
        {
            floors = [];
            return;
        }
        int b = (int)(a / FLOOR_LENGTH);
        floors = new MeshRenderer?[b + 2];
        Material? shared = null;
        for (int j = 0; j <= b + 1; j++)
        {
            SceneObject strip = Scene.Instantiate(floor, levelHolder);
            float c = j * FLOOR_LENGTH < a ? FLOOR_LENGTH : FLOOR_LENGTH - j * FLOOR_LENGTH % a;
            Vector3 scale = strip.LocalScale;
            strip.LocalScale = new Vector3(scale.X, c, scale.Z);
            Vector3 p = strip.Position;
            strip.Position = new Vector3(p.X, p.Y, c * 0.5f + (j - 1) * FLOOR_LENGTH);
            MeshRenderer? renderer = strip.GetComponent<MeshRenderer>();
            if (renderer?.Material != null)
            {
                var textureScale = new Vector2(scale.X * 0.53125f, c * 0.5f);
                if (j == 0)
                {
                    shared = renderer.Material;
                    shared.MainTextureScale = textureScale;
                }
                else if (j == b + 1)
                {
                    renderer.Material = renderer.Material.Copy();
                    renderer.Material.MainTextureScale = textureScale;
                }
            }
            floors[j] = renderer;
        }
    }

    /// <summary>
    /// A bank of hills on each side of the track, as long as the floor, and one closing the view past
    /// the end, different for every level and the same every time that level is built. They draw their points from their own generator, so
    /// the scenery takes no draw from the game's. Their collision surfaces stay switched off: nothing
    /// in a run reaches them, and thousands of triangles in the physics world would slow every step.
    /// </summary>
    void SpawnTerrain(float a, int level)
    {
        if (terrain == null)
            return;
        float length = a + FLOOR_LENGTH + TERRAIN_BEYOND_END;
        for (int side = -1; side <= 1; side += 2)
        {
            float width = terrain.GetComponent<TerrainGenerator>()?.dimensions.X ?? 0;
            var centre = new Vector2(side * (TERRAIN_FROM_MIDDLE + width / 2), (a - FLOOR_LENGTH + TERRAIN_BEYOND_END) / 2);
            SpawnBank(centre, new Vector2(width, length), level * 2 + (side + 1) / 2, 0);
        }
        // As wide as both banks with the track between, overlapping them: its near edge sinks into
        // their hills and its far edge stands above them.
        float across = 2 * (TERRAIN_FROM_MIDDLE + (terrain.GetComponent<TerrainGenerator>()?.dimensions.X ?? 0));
        float deep = TERRAIN_BEYOND_END;
        SpawnBank(new Vector2(0, a + END_PIECE_LENGTH + deep / 2), new Vector2(across, deep), 1000 + level, CLOSING_RISE);
    }

    void SpawnBank(Vector2 centre, Vector2 size, int stretch, float rise)
    {
        SceneObject bank = Scene.Instantiate(terrain!, levelHolder);
        TerrainGenerator? generator = bank.GetComponent<TerrainGenerator>();
        if (generator == null)
            return;
        if (generator.meshCollider != null)
            generator.meshCollider.Enabled = false;
        bank.Position = new Vector3(centre.X, bank.Position.Y, centre.Y);
        generator.dimensions = size;
        generator.rise = rise;
        // Each bank of each level reads its own stretch of the noise. The offset is kept within
        // the noise's period of 256: a large seed times the seed multiplier would leave too few
        // float digits for the vertices' small steps, and the hills would come out in stairs.
        generator.offset = new Vector2(stretch * 37.3f % 256, stretch * 91.7f % 256);
        generator.random = new SeededRandom(stretch);
        generator.OnValidate();
    }

    /// <summary>With a chance of <see cref="KEY_SPAWN_CHANCE"/>, one pickup spawner of the new tiles (not a keyless one) places a key instead of a coin.</summary>
    void GiveKey()
    {
        if (Rng.Value >= KEY_SPAWN_CHANCE)
            return;
        spawners.Clear();
        foreach (SceneObject tile in placed)
            tile.GetComponentsInChildren(spawners, includeInactive: true);
        spawners.RemoveAll(s => s.keyless);
        if (spawners.Count > 0)
            spawners[Rng.Range(0, spawners.Count)].type = Pickable.PickableType.Key;
    }

    /// <summary>Returns every pooled object and destroys the level's tiles, floors and end piece; the holder stays.</summary>
    public void CleanLevel()
    {
        Pools.instance?.DeactivateAll();
        if (levelHolder == null)
            return;
        foreach (SceneObject child in levelHolder.Children)
            Scene.Destroy(child);
    }

    void SkinManager_Changed()
    {
        if (SkinManager.instance == null)
            return;
        Color color = SkinManager.instance.floor.Color;
        foreach (MeshRenderer? renderer in floors)
            renderer?.Material?.SetColor(Material.COLOR, color);
    }
}
