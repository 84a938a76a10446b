global using Engine;
global using Engine.Rendering;
global using Engine.Tweening;
global using Engine.UI;
global using Engine.Particles;
global using Engine.Animation;
global using Engine.Painting;
