global using System.Numerics;
global using Kestra.Engine;
