global using System.Numerics;
global using Core.Manager;
global using Volley.Engine;
global using Volley.Engine.Events;
global using Volley.Engine.Particles;
global using Volley.Engine.Rendering;
global using Volley.Engine.SceneGraph;
global using Volley.Engine.Storage;
