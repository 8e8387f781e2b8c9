/*
 * Keeps decoded player values apart from the live state: ReadGroups fills them, Refuse compares
 * them with the previous frame, and Apply copies them into PlayerState.
 */
using Kestra.Net;

namespace Kestra.Game.Network.States;

public sealed partial class PlayerState
{
    /// <summary>The values of one received player update.</summary>
    public sealed class Frame : TransformFrame<Frame>
    {
        public ushort GameID, PlayerID;
        public float AnimationSpeed, HeadShotAngle, Stamina, Strength, Speed, Precision, StaminaStat;
        public string? Haircut, HairColor, Shirt, Skin, Shorts, Socks, Shoes, Prop1, Prop2, Prop3, Prop4;

        /// <summary>
        /// Apply takes these fields whether or not their group was in the update, so a field left
        /// out here would not keep its earlier value in a copied frame. A new field needs a line
        /// here, in ReadGroups and in Apply.
        /// </summary>
        public override void CopyFrom(Frame other)
        {
            CopyTransform(other);
            GameID = other.GameID;
            PlayerID = other.PlayerID;
            AnimationSpeed = other.AnimationSpeed;
            HeadShotAngle = other.HeadShotAngle;
            Stamina = other.Stamina;
            Strength = other.Strength;
            Speed = other.Speed;
            Precision = other.Precision;
            StaminaStat = other.StaminaStat;
            Haircut = other.Haircut;
            HairColor = other.HairColor;
            Shirt = other.Shirt;
            Skin = other.Skin;
            Shorts = other.Shorts;
            Socks = other.Socks;
            Shoes = other.Shoes;
            Prop1 = other.Prop1;
            Prop2 = other.Prop2;
            Prop3 = other.Prop3;
            Prop4 = other.Prop4;
        }
    }
}
