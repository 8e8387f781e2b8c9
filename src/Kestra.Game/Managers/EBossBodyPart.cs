/*
 * Names the parts of a boss's body, Body being value 0.
 */
namespace Kestra.Game.Managers;

public enum EBossBodyPart { Body, Head, LeftArm, RightArm }
