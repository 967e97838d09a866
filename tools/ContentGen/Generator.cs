/*
 * Builds the chapter, stage, wave and wave-detail rows from the design. Run has to be called once
 * before Tables or the row lists are read: until then they are empty, and a second call would
 * append everything again. Run walks the chapters, AddStage writes a stage with its waves, and
 * NormalGroup or BossGroup fills the batches that become detail rows. Sizes and rewards follow
 * from the stage number through fixed formulas without chance, so the same design gives the same
 * rows.
 */
using System.Globalization;
using Gravemarch.Game.Config;

namespace Gravemarch.ContentGen;

/// <summary>Turns the compact chapter design into the chapter, stage, wave and wave-detail tables.</summary>
public sealed class Generator(Design design)
{
    // Spawn points every battlefield provides (1-based, as the wave details address them).
    public const string WalkerLanes = "1;2;3;4";
    /// <summary>
    /// Used by the screamer batches alone. The design needs at least 6 spawnPoints, or Refs reports
    /// these rows.
    /// </summary>
    public const string RisePoints = "5;6";
    public const string FlankLanes = "1;4";
    public const string CentreLanes = "2;3";

    /// <summary>
    /// Wave and detail rows take their id from the list's count when they are added, so rows may
    /// only be appended, never removed or reordered.
    /// </summary>
    readonly List<ConfigChapterRecord> chapters = [];
    readonly List<ConfigStageRecord> stages = [];
    readonly List<ConfigWaveRecord> waves = [];
    readonly List<ConfigWaveDetailRecord> details = [];

    public IReadOnlyList<ConfigChapterRecord> Chapters => chapters;
    public IReadOnlyList<ConfigStageRecord> Stages => stages;
    public IReadOnlyList<ConfigWaveRecord> Waves => waves;
    public IReadOnlyList<ConfigWaveDetailRecord> Details => details;

    /// <summary>The generated tables in their shipped text form, by file name.</summary>
    public IReadOnlyList<(string file, string text, int rows)> Tables() =>
    [
        ("ConfigChapter.txt", ConfigTableText.Write(chapters), chapters.Count),
        ("ConfigStage.txt", ConfigTableText.Write(stages), stages.Count),
        ("ConfigWave.txt", ConfigTableText.Write(waves), waves.Count),
        ("ConfigWaveDetail.txt", ConfigTableText.Write(details), details.Count),
    ];

    // Waits are authored to the millisecond; rounding keeps float products like 3 * 0.8 at their decimal form.
    static float Ms(float seconds) => MathF.Round(seconds, 3);

    /// <summary>
    /// Zero padding keeps ids equally long up to stage 9999, so they sort as text in stage order: 7
    /// becomes ST0007. Refs compares the digits with the id column.
    /// </summary>
    public static string StageId(int n) => "ST" + n.ToString("D4", CultureInfo.InvariantCulture);

    /// <summary>Difficulty rises by one about every six stages: 1 at the first stage, 17 at the hundredth.</summary>
    public static int MissionDif(int n) => 1 + (n - 1) * 17 / 100;

    /// <summary>Wave groups: 2 at the start, one more every eight stages, at most 7 (a boss adds one).</summary>
    public static int GroupCount(int n) => Math.Min(7, 2 + (n - 1) / 8);

    /// <summary>Enemies in group g of stage n: 3 at the start, one more every five stages, later groups a little larger.</summary>
    public static int GroupSize(int n, int g) => 3 + (n - 1) / 5 + g / 2;

    /// <summary>
    /// 18 stars for each chapter before this one: 0, 18, 36. The first must stay at 0, which Refs
    /// checks.
    /// </summary>
    public static int StarsToOpen(int chapterIndex) => 18 * chapterIndex;

    /// <summary>
    /// Rounds to the nearest multiple of 5, halves upward for these positive amounts.
    /// RewardDollar(1) has 22.5, which is 4.5 fives and becomes 25; the default rounding to even
    /// would give 20.
    /// </summary>
    static int Round5(double v) => (int)(Math.Round(v / 5.0, MidpointRounding.AwayFromZero) * 5);

    public static int RewardGold(int n) => Round5(30 + 2.0 * n);
    public static int RewardDollar(int n) => Round5(20 + 2.5 * n);
    public static int RewardMaterial(int n) => 4 + n / 10;

    public void Run()
    {
        int per = design.stagesPerChapter;
        for (int c = 0; c < design.chapters.Length; c++)
        {
            var ch = design.chapters[c];
            // Stage numbers run on across chapters: with 10 stages each, the third chapter (c = 2)
            // starts at stage 21.
            int first = c * per + 1;
            chapters.Add(Chapter(c + 1, ch.name, StageId(first), ch.id, StarsToOpen(c), ch.imageEnemy));
            for (int s = 1; s <= per; s++) AddStage(first + s - 1, s, ch, s == per, false);
        }
        // The end-of-content marker sits in its own chapter; it is still a real stage (replayable from the map).
        var ep = design.epilogue;
        // The design states the epilogue's id itself, so it must be changed along with the number
        // of chapters or stages. A mismatch throws before the epilogue rows are added.
        int last = design.chapters.Length * per + 1;
        if (ep.stage != StageId(last)) throw new InvalidDataException($"epilogue stage should be {StageId(last)}");
        // The epilogue asks for the same stars as the last regular chapter, so it adds no star
        // gate of its own.
        chapters.Add(Chapter(design.chapters.Length + 1, ep.chapter.name, ep.stage, ep.chapter.id,
            StarsToOpen(design.chapters.Length - 1), ep.chapter.imageEnemy));
        // Passing per as the place in the chapter makes the epilogue meet each "from" threshold
        // that a chapter's last stage would meet.
        AddStage(last, per, ep.chapter, true, true);
    }

    /// <summary>
    /// n counts stages over the whole game and sets ids, sizes and rewards; s is the place within
    /// the chapter and sets the materials, wheels and enemy kinds.
    /// </summary>
    void AddStage(int n, int s, ChapterDesign ch, bool bossStage, bool epilogue)
    {
        string id = StageId(n);
        bool midBoss = s == 5 && ch.midBoss.Length > 0;
        string reward;
        // The epilogue pays no materials and half the dollars, rounded to fives again: stage 101
        // gives 230 gold and 140 dollars.
        if (epilogue) reward = $"2:GOLD:{RewardGold(n)};1:DOLLAR:{Round5(RewardDollar(n) / 2.0)}";
        else
        {
            // Materials rotate with the stage: three of them come as 1st, 2nd, 3rd, 1st. A regular
            // chapter needs at least one, since the remainder by zero throws.
            string mat = ch.materials[(s - 1) % ch.materials.Length];
            int mul = bossStage ? 2 : 1;
            reward = $"2:GOLD:{RewardGold(n) * mul};1:DOLLAR:{RewardDollar(n) * mul};5:{mat}:{RewardMaterial(n) * mul}";
            // The boss bonus is the next material in the rotation, at the undoubled amount; a
            // chapter with a single material gets that one again.
            if (bossStage) reward += $";5:{ch.materials[s % ch.materials.Length]}:{RewardMaterial(n)}";
        }
        string image = bossStage ? "Boss_" + ch.boss : midBoss ? "Boss_" + ch.midBoss : "";
        string skill = n <= 30 ? "RS_01" : n <= 70 ? "RS_02" : "RS_03";
        // Counts each normal group at the size of the first one, without the boss group: 2 * 3 = 6
        // on stage 1, 7 * 12 = 84 on stage 50.
        int maxResource = GroupCount(n) * GroupSize(n, 0);
        stages.Add(new ConfigStageRecord
        {
            id = n, stage_name = n.ToString(CultureInfo.InvariantCulture), description = epilogue ? "Last Stand" : $"{ch.name} {s}",
            stage_id = id, max_resource = maxResource, reward_list = reward, mission_dif = MissionDif(n), random_skill_id = skill,
            chapter_id = ch.id, image = image, scene_name = ch.scene, drop_id = ch.drop,
        });

        int groups = epilogue ? 8 : GroupCount(n);
        int total = groups + (bossStage ? 1 : 0);
        for (int g = 0; g < total; g++)
        {
            bool isBossGroup = bossStage && g == groups;
            var batches = new List<List<(string enemies, float wait, string pos)>>();
            int k;
            if (isBossGroup) k = BossGroup(n, ch, epilogue, batches);
            else k = NormalGroup(n, s, g, groups, ch, batches, midBoss && g == groups - 1);

            var parts = new List<string>();
            for (int b = 0; b < batches.Count; b++)
            {
                // All rows of a batch share this id, such as ST0012_G1_B2, and the wave refers to
                // the batch by it.
                string detailId = $"{id}_G{g + 1}_B{b + 1}";
                // The epilogue's number is one past the stage count given here; BatchWait clamps
                // it, so it gets the full last wait.
                float wait = b == 0 ? design.timing.firstBatchWait : design.timing.BatchWait(n, design.chapters.Length * design.stagesPerChapter);
                parts.Add(detailId + ":" + wait.ToString("0.0##", CultureInfo.InvariantCulture));
                foreach (var (enemies, w, pos) in batches[b])
                    details.Add(new ConfigWaveDetailRecord { id = details.Count + 1, wave_detail_id = detailId, enemy_id_list = enemies, wait_time = Ms(w), position_id_list = pos });
            }
            bool lastGroup = g == total - 1;
            // Three tenths of the group's enemies, rounded down: 10 give 3, 3 give 0.
            int remain = lastGroup ? 0 : k * 3 / 10;
            float groupWait = g == 0 ? design.timing.firstGroupWait : isBossGroup ? design.timing.bossGroupWait : design.timing.groupWait;
            waves.Add(new ConfigWaveRecord
            {
                id = waves.Count + 1, stage_id = id, wave_detial_id_list = string.Join(';', parts), remain = remain,
                wait_time = Ms(groupWait), id_drop_item = Wheels(s, g, isBossGroup, ch),
            });
        }
    }

    static ConfigChapterRecord Chapter(int id, string name, string firstStage, string chapterId, int stars, string imageEnemy) =>
        new() { id = id, chapter_name = name, description = firstStage, chapter_id = chapterId, unlock_stars = stars, image_enemy = imageEnemy };

    /// <summary>
    /// An empty name turns a wheel off, but a "from" of 0 does not. A boss stage with three or more
    /// normal groups gets the support wheel twice, in its third group and its boss group.
    /// </summary>
    string Wheels(int s, int g, bool bossGroup, ChapterDesign ch)
    {
        var ids = new List<string>();
        if (g == 0 && ch.adWheel.Length > 0 && s % 3 == 0) ids.Add(ch.adWheel);
        if (g == 1 && ch.freeWheel.Length > 0 && s >= ch.freeWheelFrom) ids.Add(ch.freeWheel);
        if ((g == 2 || bossGroup) && ch.supportWheel.Length > 0 && s >= ch.supportWheelFrom) ids.Add(ch.supportWheel);
        return string.Join(':', ids);
    }

    /// <summary>
    /// The order in the design matters: a pool of A and B gives "A;B" in the early groups and only
    /// B in the tough ones.
    /// </summary>
    static string Pool(string[] pool, bool toughOnly) =>
        string.Join(';', toughOnly && pool.Length > 1 ? pool[^1..] : pool);

    int NormalGroup(int n, int s, int g, int groups, ChapterDesign ch,
        List<List<(string, float, string)>> batches, bool withMidBoss)
    {
        int k = GroupSize(n, g);
        bool screams = ch.screamers.Length > 0 && ch.screamFrom > 0 && s >= ch.screamFrom;
        bool crawls = ch.crawlers.Length > 0 && ch.crawlFrom > 0 && s >= ch.crawlFrom;
        bool bats = ch.bats.Length > 0 && ch.batFrom > 0 && s >= ch.batFrom && (g % 2 == 1 || groups == 2);
        int nb = bats ? Math.Max(2, k / 5) : 0;
        int nc = crawls ? Math.Max(1, k / 6) : 0;
        int ns = screams ? Math.Max(1, k / 4) : 0;
        // Walkers stay at least half of a group; small groups drop screamers and crawlers first.
        while (nb + nc + ns > k / 2 && (ns > 0 || nc > 0))
        {
            // On a tie a screamer goes first, and bats are not cut. A group of 5 with 2 bats, 1
            // crawler and 1 screamer exceeds 2, loses the screamer, then the crawler, and ends
            // with 3 walkers and 2 bats.
            if (ns >= nc) ns--; else nc--;
        }
        int nw = Math.Max(1, k - nb - nc - ns);
        bool tough = g >= groups / 2;
        string walkers = Pool(ch.walkers, tough);

        // Walkers come in batches of up to five; the special kinds slot in between them.
        var walkerBatches = new List<List<(string, float, string)>>();
        // 12 walkers make batches of 5, 5 and 2. nw is at least 1, so walkerBatches[0] below
        // exists.
        for (int left = nw; left > 0; left -= 5)
        {
            int m = Math.Min(5, left);
            walkerBatches.Add(Enumerable.Range(0, m).Select(i => (walkers, i * 0.8f, WalkerLanes)).ToList());
        }
        batches.Add(walkerBatches[0]);
        if (ns > 0) batches.Add(Enumerable.Range(0, ns).Select(i => (Pool(ch.screamers, tough), i * 1.0f, RisePoints)).ToList());
        if (walkerBatches.Count > 1) batches.Add(walkerBatches[1]);
        if (nc > 0) batches.Add(Enumerable.Range(0, nc).Select(i => (Pool(ch.crawlers, tough), i * 1.2f, FlankLanes)).ToList());
        foreach (var wb in walkerBatches.Skip(2)) batches.Add(wb);
        if (nb > 0) batches.Add(Enumerable.Range(0, nb).Select(i => (Pool(ch.bats, tough), i * 0.4f, CentreLanes)).ToList());
        if (withMidBoss) batches.Add([(ch.midBoss, 0.0f, CentreLanes)]);
        // The count includes the mid-boss, because AddStage works out remain from it.
        return nw + ns + nc + nb + (withMidBoss ? 1 : 0);
    }

    int BossGroup(int n, ChapterDesign ch, bool epilogue, List<List<(string, float, string)>> batches)
    {
        // Half a first group's size, but at least 3: stage 10 has 4 / 2 = 2 and gets 3, stage 100
        // gets 11.
        int escorts = Math.Max(3, GroupSize(n, 0) / 2);
        string escort = string.Join(';', ch.escort);
        batches.Add(Enumerable.Range(0, escorts).Select(i => (escort, i * 0.8f, WalkerLanes)).ToList());
        var bosses = new List<(string, float, string)> { (ch.boss, 1.0f, CentreLanes) };
        // The epilogue's second boss shares the batch and differs by its longer wait, 6 seconds
        // against 1.
        if (epilogue && ch.midBoss.Length > 0) bosses.Add((ch.midBoss, 6.0f, CentreLanes));
        batches.Add(bosses);
        // A last escort wave keeps the boss company.
        batches.Add(Enumerable.Range(0, escorts).Select(i => (escort, i * 0.8f, WalkerLanes)).ToList());
        return escorts * 2 + bosses.Count;
    }
}
