namespace HXGameplay;

/// <summary>
/// The built-in name pools for computer competitors. Authored for this game; the order is part of the
/// behaviour (an unshuffled run hands the names out in this order), so append rather than reorder.
/// </summary>
internal static class RandomAINamePools
{
    /// <summary>Nine blocks, so every script the game shows turns up early in an unshuffled run.</summary>
    public static readonly string[] MAIN =
    [
        // Latin-script male given names (62)
        "Aiden", "Alex", "Alexander", "Andrew", "Anthony", "Austin", "Benjamin", "Blake", "Brandon", "Caleb",
        "Cameron", "Carter", "Charles", "Chase", "Christian", "Cole", "Connor", "Daniel", "David", "Dylan",
        "Edward", "Elijah", "Ethan", "Evan", "Gabriel", "Gavin", "Henry", "Hunter", "Isaac", "Jack", "Jacob",
        "James", "Jason", "Jayden", "Jordan", "Joseph", "Joshua", "Julian", "Justin", "Kevin", "Kyle", "Landon",
        "Liam", "Logan", "Lucas", "Luke", "Mason", "Matthew", "Max", "Nathan", "Noah", "Oliver", "Owen", "Ryan",
        "Samuel", "Sean", "Thomas", "Tyler", "Wyatt", "Zachary", "Hudson", "Jo",
        // Han male names (20)
        "张伟", "王伟", "李强", "刘洋", "陈杰", "杨磊", "赵勇", "黄军", "周涛", "吴斌", "徐明", "孙浩", "马超", "朱峰", "胡鹏", "郭亮", "何宇", "高翔",
        "林辉", "罗毅",
        // kana male given names (11)
        "はると", "ゆうと", "そうた", "りく", "はやと", "こうき", "たくみ", "しょう", "かいと", "レン", "ユウキ",
        // Hangul male given names (10)
        "민준", "서준", "도윤", "예준", "시우", "하준", "주원", "지호", "지후", "준서",
        // nickname handles, then female given names (85)
        "Baller", "Bird", "Blade", "Bolt", "Boomer", "Bronco", "Buzz", "Cactus", "Cheddar", "Chomp", "Clover",
        "Cobalt", "Comet", "Cosmo", "Cricket", "Dash", "Dingo", "Dozer", "Echo", "Falcon", "Fizz", "Flash",
        "Frost", "Gizmo", "Goose", "Gravel", "Hawk", "Husky", "Jinx", "Kiwi", "Abigail", "Addison", "Alice",
        "Amelia", "Anna", "Aria", "Aubrey", "Audrey", "Ava", "Bella", "Brooke", "Chloe", "Claire", "Daisy",
        "Elena", "Eliza", "Ella", "Emily", "Emma", "Eva", "Grace", "Hannah", "Harper", "Hazel", "Isabel", "Ivy",
        "Jade", "Julia", "Kate", "Layla", "Leah", "Lily", "Lucy", "Luna", "Maya", "Mia", "Nora", "Olivia", "Paige",
        "Quinn", "Riley", "Rose", "Ruby", "Sadie", "Sarah", "Sofia", "Stella", "Violet", "Willow", "Zoe",
        "Madison", "Naomi", "Piper", "Scarlett", "Sienna",
        // Han female names (20)
        "王芳", "李娜", "张敏", "刘静", "陈丽", "杨艳", "赵霞", "黄娟", "周婷", "吴颖", "徐慧", "孙雪", "马琳", "朱莉", "胡悦", "郭佳", "何欣", "高雅",
        "林燕", "罗兰",
        // kana female given names (11)
        "さくら", "ゆい", "ひな", "あおい", "めい", "りん", "みお", "ユナ", "ハナ", "あかり", "ことは",
        // Hangul female given names (10)
        "서연", "서윤", "지우", "서현", "하은", "하윤", "민서", "지유", "윤서", "채원",
        // handles, then further given names (some repeat the ones above) (226)
        "Blaze", "Blueberry", "Bonbon", "Brisket", "Bubbles", "Buttons", "Captain", "Chili", "Chipper", "Cinder",
        "Crunch", "Crusher", "Cupcake", "Dazzle", "Domino", "Doodle", "Dynamo", "Ember", "Fable", "Ferret",
        "Fidget", "Firefly", "Fluffy", "Fudge", "Gadget", "Ginger", "Glimmer", "Gobbler", "Gumdrop", "Hopper",
        "Iceberg", "Jelly", "Jigsaw", "Jumbo", "Kettle", "Kipper", "Laser", "Lemon", "Lucky", "Mango", "Marble",
        "Maverick", "Meteor", "Mittens", "Mocha", "Muffin", "Nacho", "Nibbles", "Noodle", "Nugget", "Onyx",
        "Otter", "Pebble", "Pepper", "Pickle", "Pixel", "Plum", "Pogo", "Popcorn", "Pretzel", "Puddle", "Pumpkin",
        "Quasar", "Radish", "Raptor", "Rascal", "Razor", "Ripple", "Rocket", "Rusty", "Saffron", "Scooter",
        "Shadow", "Skipper", "Sparky", "Spud", "Sprocket", "Squid", "Static", "Sunny", "Taco", "Thunder", "Tofu",
        "Turbo", "Twister", "Viper", "Waffle", "Whisker", "Wombat", "Yeti", "Zapper", "Zigzag", "Zippy", "Adam",
        "Adrian", "Aaron", "Beau", "Bennett", "Brody", "Bryce", "Calvin", "Dante", "Declan", "Dominic", "Eli",
        "Elliot", "Emmett", "Felix", "Finn", "Grant", "Hayden", "Hugo", "Ian", "Jasper", "Jude", "Kai", "Leo",
        "Levi", "Marcus", "Micah", "Miles", "Nolan", "Oscar", "Parker", "Reid", "Rhys", "Roman", "Silas", "Simon",
        "Theo", "Tristan", "Victor", "Wade", "Xavier", "Zane", "Alina", "Bianca", "Camila", "Cora", "Delia",
        "Eden", "Faith", "Fiona", "Gemma", "Greta", "Iris", "Jasmine", "June", "Kira", "Lara", "Mabel", "Margot",
        "Mila", "Nina", "Opal", "Phoebe", "Rhea", "Aiden", "Abigail", "Alex", "Addison", "Alexander", "Alice",
        "Andrew", "Amelia", "Anthony", "Anna", "Austin", "Aria", "Benjamin", "Aubrey", "Blake", "Audrey",
        "Brandon", "Ava", "Caleb", "Bella", "Cameron", "Brooke", "Carter", "Chloe", "Charles", "Claire", "Chase",
        "Daisy", "Christian", "Elena", "Cole", "Eliza", "Connor", "Ella", "Daniel", "Emily", "David", "Emma",
        "Dylan", "Eva", "Edward", "Grace", "Elijah", "Hannah", "Ethan", "Harper", "Evan", "Hazel", "Gabriel",
        "Isabel", "Gavin", "Ivy", "Henry", "Jade", "Hunter", "Julia", "Isaac", "Kate", "Jack", "Layla", "Jacob",
        "Leah", "James", "Lily", "Jason", "Lucy", "Jayden", "Luna", "Jordan",
    ];

    /// <summary>Latin script only, for places whose font covers nothing else.</summary>
    public static readonly string[] RESTRICTED =
    [
        // the same Latin-script male given names (62)
        "Aiden", "Alex", "Alexander", "Andrew", "Anthony", "Austin", "Benjamin", "Blake", "Brandon", "Caleb",
        "Cameron", "Carter", "Charles", "Chase", "Christian", "Cole", "Connor", "Daniel", "David", "Dylan",
        "Edward", "Elijah", "Ethan", "Evan", "Gabriel", "Gavin", "Henry", "Hunter", "Isaac", "Jack", "Jacob",
        "James", "Jason", "Jayden", "Jordan", "Joseph", "Joshua", "Julian", "Justin", "Kevin", "Kyle", "Landon",
        "Liam", "Logan", "Lucas", "Luke", "Mason", "Matthew", "Max", "Nathan", "Noah", "Oliver", "Owen", "Ryan",
        "Samuel", "Sean", "Thomas", "Tyler", "Wyatt", "Zachary", "Hudson", "Jo",
        // romanised Japanese given names (50)
        "Haruto", "Yuto", "Sota", "Riku", "Hayato", "Koki", "Takumi", "Sho", "Kaito", "Ren", "Yuki", "Daiki",
        "Kenta", "Hiroshi", "Kazuki", "Naoki", "Ryota", "Shota", "Tatsuya", "Yusuke", "Sakura", "Yui", "Hina",
        "Aoi", "Mei", "Rin", "Mio", "Yuna", "Hana", "Akari", "Kotoha", "Haruka", "Misaki", "Nanami", "Ayaka",
        "Emi", "Kana", "Mai", "Saki", "Yuka", "Aiko", "Chiyo", "Eri", "Fumiko", "Kaori", "Keiko", "Nao", "Rika",
        "Sayuri", "Tomoko",
        // handles in letters and digits (92)
        "AcidNate", "Apollo1994", "AceHigh77", "AlphaWolf", "BananaRay", "BeanBoy42", "BigTuna9", "BitCrush",
        "BlastOff88", "BoltRider", "ByteSized", "CandyKid", "CaptainSalmon", "ChaosCat", "ChillPill", "CircuitBob",
        "CloudJump", "ComboKing", "CoolBreeze", "CrispyFry", "Cyber2000", "DarkMatter", "DeepDiver", "DiggerDan",
        "DiscoDuck", "DoubleTap", "DragonFly7", "DustStorm", "EagleEye21", "EpicMoose", "FastFox11", "FireBall99",
        "FlipFlop", "FoxTrot3", "FrostBite", "FunkyMonk", "GalaxyGal", "GhostLime", "GoldenBoy", "GrapeApe",
        "HappyHippo", "HighFive5", "HotSauce", "IronSand", "JetStream", "JollyRoger", "JumpMan64", "KingCrab",
        "LazyLlama", "LuckyStar7", "MadHatter", "MegaByte", "MightyMo", "MoonWalk", "NeonNinja", "NightOwl12",
        "NinjaPanda", "OrbitOz", "PandaPop", "PixelPete", "PlasmaRay", "PowerPuff", "QuickSilver", "RadRacer",
        "RainDrop", "RedRocket", "RoboRick", "RockyRoad", "SandDigger", "SandMan2020", "SilentBob", "SkyHigh",
        "SlimJim", "SnowFlake", "SonicBoom", "SpaceCadet", "SpeedyG", "StarDust42", "SunnyDay", "SuperNova",
        "TigerLily", "TinyTim", "ToxicTaco", "UltraViolet", "VelvetFox", "WildCard", "WizardOfOz", "X",
        "YellowJack", "ZenMaster", "Zoomer2001", "ZapZap",
        // given names with an initial, and one repeat (67)
        "SamB", "TomK", "AnnaL", "BenR", "ChrisP", "DanW", "EllaM", "FinnO", "GraceH", "HarryT", "IzzyV", "JackD",
        "KateS", "LeoF", "MiaG", "NickJ", "OllieC", "PaulN", "RosieB", "SteveM", "TinaR", "VicW", "WillA", "ZoeK",
        "AmyH", "BobL", "CalM", "DeeP", "EdT", "FayN", "GusR", "HalB", "IvyS", "JonM", "KimP", "LouD", "MaxF",
        "NedC", "OwenG", "PiaR", "RayT", "SueW", "TedB", "UmaK", "ValJ", "WesL", "XanM", "YasP", "ZedR", "AbeC",
        "BeaD", "CyG", "DotH", "EveJ", "Flo", "K", "GilN", "HopeS", "KitL", "LenaB", "MoP", "NoraQ", "OttoV",
        "PipS", "RexT", "SkyW", "Jordan",
    ];
}
