namespace Gobble;

/// <summary>Process-wide constants of the game, and the stage count found at start-up.</summary>
public static class Config
{
    /// <summary>Most hearts a player can hold, and the stock of a new player.</summary>
    public static readonly ushort heartFull = 5;

    /// <summary>Number of Bbobbi character models, numbered from 1.</summary>
    public static readonly int totalBBobbiType = 3;

    static readonly Engine.ContextLocal<int> StageCount = new();

    /// <summary>Number of stages; written once by the resource loader at start-up (one count per engine context).</summary>
    public static int TOTAL_STAGE_COUNT
    {
        get => StageCount.Value;
        set => StageCount.Value = value;
    }

    public enum SCENE_IDX : ushort
    {
        Root = 0,
        GAME = 1,
    }

    public enum OBSTACLE_TYPE : ushort
    {
        None_0, Strawberry_1, PickDonut_2, ChocoDonut_3, Peach_4, BBobbi_5, Cherry_6, WaterMelon_7, Orange_8,
        OrangeHalved_9, Broccoli_10, Eraser_11, Thumbtack_Pink_12, Thumbtack_Green_13, Thumbtack_Red_14,
        Clip_Green_15, Clip_Purple_16, Calculator_17, Dish_18, Hamburger_19, Toy_20, Cookie_21, Banana_22,
        WatermeloneSlice_23, Lemon_24, MangoWithLeaf_25, Cake_26, Box_27, Bread_28, CupCake_29, Orange_Slice_30,
        SeaShell_1_31, StarFish_Blue_32, StarFish_Orange_33, StarFish_Red_34, Squid_35, Taipan_36,
        Wood_Foundation_37, Urchin_38, SeaShell_2_39, SeaShell_3_40, Herring_41, Carrot_42, Rat_43,
        Mushroom_white_44, Mushroom_blue_45, Bucket_46, Corn_47, Farm_Fence_48, Sparrow_49, Sunflower_50,
        Watering_Pot_51, Wooden_Sign_52, Cat_53, Dog_54, Tree_Stump_55, Wodden_Barrel_56, Tree_57, Deer_58,
        Horse_59, Piece_of_mint_cake_60,
    }
}
