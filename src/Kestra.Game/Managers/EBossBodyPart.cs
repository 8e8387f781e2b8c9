namespace Kestra.Game;

public enum EBossBodyPart { Body, Head, LeftArm, RightArm }
