using System.Numerics;
using System.Runtime.CompilerServices;

namespace Kestra.Game;

public partial class K_GoogleCloud
{
    /// <summary>
    /// The player profile. Every screen reads and changes these fields in place; the save-state manager owns the
    /// one record and writes it to the profile file. A null text means "no text" and is stored as "".
    /// </summary>
    public sealed class SaveState
    {
        /// <summary>Number of entries of <see cref="CampaignEnemies"/>.</summary>
        public const int CampaignLength = 8;

        public int GamesPlayed = 0;
        // The base stats of a new profile, as whole numbers.
        public int PlayerStrength = 40;
        public int PlayerAccuracy = 70;
        public int PlayerSpeed = 60;
        public int PlayerStamina = 50;
        public double PlayerExperience = 0;
        public double PlayerCoins = 0;
        public List<int> UnlockedItems = [];
        public int UnspentPoints = 0;
        public string? PlayerOutfit = "Dres2";
        public string? PlayerOutfit2 = "Dres2";
        public string? PlayerSkin = "telo0";
        public string? PlayerShorts = "Sorc";
        public string? PlayerSocks = "Stucne";
        public string? PlayerShoes = "Kopacke";
        public string? PlayerHaircut = "friz08";
        public string? TimeOfLastGift;
        // Opaque black as the hex colour codec writes it.
        public string? ColorHex = "000000";
        public Vector3 ColorInfo = Vector3.Zero;
        public string? DecalName = "soccerdecal";
        public string? BallEffect;
        public string? Prop1 = "None";
        public string? Prop2;
        public string? Prop3;
        public string? Prop4;
        public int TrainingPoints = 0;
        public string? TimeOfLastTrainingPoints;
        public bool CampaignSecret = false;
        public int[] CampaignEnemies = new int[CampaignLength];
        public int CampaignDefeated = 0;
        public int CampaignShown = 0;
        public List<int> EnemiesSeen = [];
        /// <summary>Per enemy: (enemy id, successes, failures, <c>ChallengeType</c> of the next challenge).</summary>
        public List<Vector4> ChallengeStats = [];
        public string? InstallDate;

        /// <summary>Reads the text field named <paramref name="fieldName"/>; false when the record has no such text field.</summary>
        public bool TryGetText(string fieldName, out string? value)
        {
            ref string? field = ref TextField(fieldName);
            bool known = !Unsafe.IsNullRef(ref field);
            value = known ? field : null;
            return known;
        }

        /// <summary>Writes the text field named <paramref name="fieldName"/>; false when the record has no such text field.</summary>
        public bool TrySetText(string fieldName, string? value)
        {
            ref string? field = ref TextField(fieldName);
            if (Unsafe.IsNullRef(ref field)) return false;
            field = value;
            return true;
        }

        ref string? TextField(string fieldName)
        {
            switch (fieldName)
            {
                case nameof(PlayerOutfit): return ref PlayerOutfit;
                case nameof(PlayerOutfit2): return ref PlayerOutfit2;
                case nameof(PlayerSkin): return ref PlayerSkin;
                case nameof(PlayerShorts): return ref PlayerShorts;
                case nameof(PlayerSocks): return ref PlayerSocks;
                case nameof(PlayerShoes): return ref PlayerShoes;
                case nameof(PlayerHaircut): return ref PlayerHaircut;
                case nameof(TimeOfLastGift): return ref TimeOfLastGift;
                case nameof(ColorHex): return ref ColorHex;
                case nameof(DecalName): return ref DecalName;
                case nameof(BallEffect): return ref BallEffect;
                case nameof(Prop1): return ref Prop1;
                case nameof(Prop2): return ref Prop2;
                case nameof(Prop3): return ref Prop3;
                case nameof(Prop4): return ref Prop4;
                case nameof(TimeOfLastTrainingPoints): return ref TimeOfLastTrainingPoints;
                case nameof(InstallDate): return ref InstallDate;
                default: return ref Unsafe.NullRef<string?>();
            }
        }
    }
}
