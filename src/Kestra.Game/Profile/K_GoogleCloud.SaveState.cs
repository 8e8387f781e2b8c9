using System.Numerics;

namespace Kestra.Game.Profile;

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
        /// <summary>The first-run grant has been settled for this profile (paid, or found paid by an older run).</summary>
        public bool FirstRunGranted;

        /// <summary>Reads the text field named <paramref name="fieldName"/>; false when the record has no such text field.</summary>
        public bool TryGetText(string fieldName, out string? value)
        {
            var field = SaveStateFields.TextField(fieldName);
            value = field?.GetText!(this);
            return field is not null;
        }

        /// <summary>Writes the text field named <paramref name="fieldName"/>; false when the record has no such text field.</summary>
        public bool TrySetText(string fieldName, string? value)
        {
            if (SaveStateFields.TextField(fieldName) is not { } field) return false;
            field.SetText!(this, value);
            return true;
        }
    }
}
